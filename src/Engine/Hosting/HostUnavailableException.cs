namespace Tinmarsh.Engine.Hosting;

/// <summary>A host could not be made (for the window: no display, no usable GL, no native library); the message says why.</summary>
public class HostUnavailableException : Exception
{
    public HostUnavailableException()
    {
    }

    public HostUnavailableException(string message)
        : base(message)
    {
    }

    public HostUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
