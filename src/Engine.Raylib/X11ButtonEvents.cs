using System.Runtime.InteropServices;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// The left button's presses and releases as the X server reports them, one by one, on a connection of our own.
/// Raylib keeps only the button's state between two of its polls, so a click whose press and release both arrive
/// between two frames (a quick tap, a tablet, a slow frame) leaves no trace there; the server's raw button events
/// (XInput 2) still carry it. Null from <see cref="TryOpen"/> where there is no X display or no XInput 2: the
/// pointer then reads raylib's state alone, as before.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;
    private bool _pressSeen;
    private bool _clicked;

    private X11ButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A connection that hears the raw button events of the display's pointer, or null when there is none to be had.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            int opcode, firstEvent, firstError;
            int major = 2, minor = 0;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }
            }

            // Raw events go to the root window only, whichever window the pointer is over.
            var mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = 1 << (RawButtonPress & 7);
            mask[2] = 1 << (RawButtonRelease & 7);
            var select = new EventMask { DeviceId = AllDevices, MaskLength = 3, Mask = mask };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            _ = XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what has come since the last call; true when the left button was pressed and released again in that time.</summary>
    public bool TakeClick()
    {
        var generic = stackalloc byte[192];
        while (_display != 0 && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, generic);
            var cookie = (EventCookie*)generic;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            if (((RawEvent*)cookie->Data)->Detail == LeftButton)
            {
                if (cookie->EvType == RawButtonPress)
                {
                    _pressSeen = true;
                }
                else if (cookie->EvType == RawButtonRelease && _pressSeen)
                {
                    _pressSeen = false;
                    _clicked = true;
                }
            }

            XFreeEventData(_display, cookie);
        }

        var clicked = _clicked;
        _clicked = false;
        return clicked;
    }

    /// <summary>Called while raylib itself sees the button held: that press is raylib's to report, and so is its release.</summary>
    public void ForgetPress()
    {
        _pressSeen = false;
        _clicked = false;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The head of XIRawEvent, up to the button's number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XQueryExtension(nint display, byte* name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XNextEvent(nint display, byte* eventReturn);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(LibXi)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(LibXi)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
