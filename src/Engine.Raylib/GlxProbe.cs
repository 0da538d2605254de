using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Asks the X display for what raylib's window set-up will need, with calls of our own, before raylib tries:
/// raylib goes on after a failed platform start-up and crashes the process on its first GL call, so anything
/// that would fail there has to be found here. The probe connects, checks the GLX extension and version, makes
/// an OpenGL 3.3 core context current on a one-pixel drawable and reads its version, then frees everything but
/// the connection: an X server resets when its last client leaves, and while it resets it refuses connections, so
/// the window library would find the display gone. The connection is let go once the window is open.
/// </summary>
internal static unsafe partial class GlxProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxPbufferBit = 0x4;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int GlxDoubleBuffer = 5;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    private static int s_xErrors;

    /// <summary>
    /// The outcome of one probe: no problem when a 3.3 context could be had (with the connection kept open, for
    /// <see cref="Release"/>), else what is wrong and whether trying again may help.
    /// </summary>
    public readonly record struct Finding(string? Problem, bool Transient, nint Connection = 0)
    {
        public static readonly Finding Usable = new(null, false);
    }

    /// <summary>Closes the connection a usable finding kept; call it once the window library has its own.</summary>
    public static void Release(in Finding finding)
    {
        if (finding.Connection != 0)
        {
            _ = XCloseDisplay(finding.Connection);
        }
    }

    /// <summary>Probes the display named by DISPLAY once.</summary>
    public static Finding Run()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return new Finding("no display to open a window on (DISPLAY is not set)", false);
        }

        try
        {
            return RunOn(name);
        }
        catch (DllNotFoundException ex)
        {
            return new Finding($"a system library the window needs is not installed ({ex.Message})", false);
        }
        catch (EntryPointNotFoundException ex)
        {
            return new Finding($"the system's OpenGL library lacks what the window needs ({ex.Message})", false);
        }
    }

    private static Finding RunOn(string name)
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            // A server that is still starting, or one that went away: worth another try before giving up.
            return new Finding($"the X display '{name}' cannot be reached", true);
        }

        // Xlib's own handler ends the process on an X error, and a refused context is reported as one.
        var previous = XSetErrorHandler(&CountError);
        s_xErrors = 0;
        var finding = Finding.Usable;
        try
        {
            int errorBase, eventBase;
            if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
            {
                return new Finding($"the X display '{name}' has no GLX extension, so it offers no OpenGL", false);
            }

            int major, minor;
            if (glXQueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            {
                return new Finding($"the X display '{name}' offers GLX {major}.{minor}; the window needs 1.3 or later", false);
            }

            finding = WithContext(display, name, XDefaultScreen(display));
            return finding.Problem is null ? finding with { Connection = display } : finding;
        }
        finally
        {
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
            if (finding.Problem is not null)
            {
                _ = XCloseDisplay(display);
            }
        }
    }

    private static Finding WithContext(nint display, string name, int screen)
    {
        var wanted = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 16, GlxDoubleBuffer, 1, 0,
        };
        int count;
        var configs = glXChooseFBConfig(display, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            return new Finding($"the X display '{name}' offers no RGBA frame buffer configuration with a depth buffer", false);
        }

        var createName = "glXCreateContextAttribsARB\0"u8;
        nint create;
        fixed (byte* p = createName)
        {
            create = glXGetProcAddressARB(p);
        }

        if (create == 0)
        {
            _ = XFree(configs);
            return new Finding($"the X display '{name}' cannot create OpenGL 3.3 contexts (no GLX_ARB_create_context)", false);
        }

        var config = configs[0];
        var contextWanted = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };
        var pbufferWanted = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        var context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(display, config, 0, 1, contextWanted);
        var pbuffer = glXCreatePbuffer(display, config, pbufferWanted);
        _ = XSync(display, 0);
        _ = XFree(configs);
        try
        {
            if (context == 0)
            {
                // Refused outright (no 3.3 core profile) or failed under load; the caller tries again a few times.
                return new Finding($"the X display '{name}' did not give an OpenGL 3.3 core context", true);
            }

            if (pbuffer == 0 || glXMakeContextCurrent(display, pbuffer, pbuffer, context) == 0 || s_xErrors > 0)
            {
                return new Finding($"an OpenGL 3.3 context on the X display '{name}' could not be made current", true);
            }

            var version = Marshal.PtrToStringUTF8((nint)glGetString(GlVersion));
            _ = glXMakeContextCurrent(display, 0, 0, 0);
            return version is not null && AtLeast33(version)
                ? Finding.Usable
                : new Finding($"the X display's OpenGL is '{version ?? "unknown"}'; the window needs 3.3", false);
        }
        finally
        {
            if (pbuffer != 0)
            {
                glXDestroyPbuffer(display, pbuffer);
            }

            if (context != 0)
            {
                glXDestroyContext(display, context);
            }
        }
    }

    /// <summary>Whether a GL_VERSION string such as "4.5 (Core Profile) Mesa 24.0.9" names 3.3 or later.</summary>
    internal static bool AtLeast33(string version)
    {
        var dot = version.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot + 1 >= version.Length || !int.TryParse(version.AsSpan(0, dot), out var major)
            || !char.IsAsciiDigit(version[dot + 1]))
        {
            return false;
        }

        return major > 3 || (major == 3 && version[dot + 1] - '0' >= 3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint errorEvent)
    {
        s_xErrors++;
        return 0;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(nint display, int* errorBase, int* eventBase);

    [LibraryImport(Gl)]
    private static partial int glXQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Gl)]
    private static partial nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);

    [LibraryImport(Gl)]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial nint glXCreatePbuffer(nint display, nint config, int* attributes);

    [LibraryImport(Gl)]
    private static partial void glXDestroyPbuffer(nint display, nint pbuffer);

    [LibraryImport(Gl)]
    private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport(Gl)]
    private static partial byte* glGetString(int name);
}
