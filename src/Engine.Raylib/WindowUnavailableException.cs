using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Engine.Raylib;

/// <summary>The window could not be opened: no display, no usable GL, or the native library is missing.</summary>
public sealed class WindowUnavailableException : HostUnavailableException
{
    /// <summary>No window, for a reason not given.</summary>
    public WindowUnavailableException()
    {
    }

    /// <summary>No window, for the reason <paramref name="message"/> gives (a phrase: "no display is set").</summary>
    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    /// <summary>No window, for the reason <paramref name="message"/> gives, raised by <paramref name="innerException"/>.</summary>
    public WindowUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
