using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Checks that an X display can be reached before raylib tries: raylib's window set-up crashes the process
/// when its X11 platform layer cannot connect, instead of returning an error.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when the display named by DISPLAY accepts a connection; otherwise what is wrong.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display to open a window on (DISPLAY is not set)";
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return $"the X display '{name}' cannot be reached";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XCloseDisplay(nint display);
}
