using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Engine.Raylib;

/// <summary>The window could not be opened: no display, no usable GL, or the native library is missing.</summary>
public sealed class WindowUnavailableException : HostUnavailableException
{
    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
