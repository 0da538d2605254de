namespace Tinmarsh.Engine.Hosting;

/// <summary>A host could not be made (for the window: no display, no usable GL, no native library); the message says why.</summary>
public class HostUnavailableException : Exception
{
    /// <summary>A refusal without a reason; hosts always give one.</summary>
    public HostUnavailableException()
    {
    }

    /// <summary>
    /// A host could not be made, for the reason <paramref name="message"/> gives ("no display", say).
    /// </summary>
    public HostUnavailableException(string message)
        : base(message)
    {
    }

    /// <summary>
    /// A host could not be made, for the reason <paramref name="message"/> gives, caused by <paramref
    /// name="innerException"/>.
    /// </summary>
    public HostUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
