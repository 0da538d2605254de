using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Opens raylib's window without letting it crash the process. raylib carries on after its platform layer fails
/// to start (no X connection, no GLX, no context) and then calls through null GL pointers, so: first the display
/// is probed with calls of our own (<see cref="GlxProbe"/>), a transient failure tried again a few times; then,
/// while raylib opens the window, its log is watched for the failures it does not return from, and on one the
/// process ends with the caller's message instead of a segmentation fault.
/// </summary>
internal static unsafe partial class WindowStart
{
    /// <summary>Probes after a transient failure: the first at once, the others after these waits (3 s in all).</summary>
    internal static readonly int[] RetryWaitsMs = [200, 400, 800, 1600];

    // GLFW's error codes that, while the window opens, mean it has no window or context to give: not initialised,
    // out of memory, no such API (no GLX), no such version, no such pixel format, no context, no platform (no
    // display). raylib goes on from them and calls through a null window or null GL pointers.
    private static readonly int[] UnrecoverableErrors = [0x10001, 0x10005, 0x10006, 0x10007, 0x10009, 0x1000A, 0x1000E];

    private const string ErrorPrefix = "GLFW: Error: ";

    // Each is written out whole where raylib raises it; after any of them raylib goes on into rlglInit.
    private static readonly string[] Unrecoverable =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to get primary monitor",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphics device",
    ];

    private static Func<WindowUnavailableException, int>? s_abandon;
    private static string? s_lastError;
    private static volatile bool s_opening;

    /// <summary>Probes the display, then opens the window; throws <see cref="WindowUnavailableException"/> when none can be had.</summary>
    public static void Open(RaylibHostOptions options)
    {
        var probed = GlxProbe.Finding.Usable;
        if (OperatingSystem.IsLinux() && options.ProbeDisplay)
        {
            probed = Probe(GlxProbe.Run, Thread.Sleep);
        }

        try
        {
            s_abandon = options.StartAbandoned;
            s_lastError = null;
            RouteLog();
            var flags = ConfigFlags.ResizableWindow;
            if (options.Msaa)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }

            RL.SetConfigFlags(flags);
            s_opening = true;
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException($"the native raylib library could not be loaded ({ex.Message})", ex);
        }
        finally
        {
            s_opening = false;
            GlxProbe.Release(probed);
        }

        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened (no OpenGL 3.3 context on this display)");
        }
    }

    /// <summary>
    /// Sends raylib's log through ours, warnings and worse only. Called before any raylib call, the window's or a
    /// worker thread's reading fonts and images, so that none of them prints raylib's own lines.
    /// </summary>
    public static void RouteLog()
    {
        RL.SetTraceLogCallback(&OnRaylibLog);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>
    /// Runs <paramref name="probe"/> until it finds the display usable, a lasting problem, or transient ones
    /// <see cref="RetryWaitsMs"/> allow no more of; returns the usable finding, or throws with the last problem found.
    /// </summary>
    internal static GlxProbe.Finding Probe(Func<GlxProbe.Finding> probe, Action<int> wait)
    {
        for (var attempt = 0; ; attempt++)
        {
            var finding = probe();
            if (finding.Problem is null)
            {
                return finding;
            }

            if (!finding.Transient)
            {
                throw new WindowUnavailableException(finding.Problem);
            }

            if (attempt == RetryWaitsMs.Length)
            {
                throw new WindowUnavailableException($"{finding.Problem} (tried {attempt + 1} times over {RetryWaitsMs.Sum() / 1000f:0.#} s)");
            }

            wait(RetryWaitsMs[attempt]);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        Console.Out.WriteLine($"{LevelName(level)}: {text}");
        var glfwError = 0;
        if (text.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65542 Description: GLX: GLX extension not found"
            var rest = text[ErrorPrefix.Length..];
            var space = rest.IndexOf(' ', StringComparison.Ordinal);
            _ = int.TryParse(space > 0 ? rest[..space] : rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out glfwError);
            var description = rest.IndexOf("Description: ", StringComparison.Ordinal);
            s_lastError = description > 0 ? $"GLFW error {rest[..space]}: {rest[(description + 13)..].Trim()}" : rest.Trim();
        }

        if (!s_opening || (!IsUnrecoverable(format) && Array.IndexOf(UnrecoverableErrors, glfwError) < 0))
        {
            return;
        }

        // Returning would let raylib call through its unloaded GL pointers: end here, with the caller's words.
        var reason = s_lastError is { } detail
            ? $"the window library could not start on this display ({detail})"
            : $"the window library could not start on this display ({text})";
        var exception = new WindowUnavailableException(reason);
        int status;
        if (s_abandon is { } abandon)
        {
            status = abandon(exception);
        }
        else
        {
            Console.Error.WriteLine(reason);
            status = 3;
        }

        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(status);
    }

    private static bool IsUnrecoverable(sbyte* format)
    {
        var raw = Marshal.PtrToStringUTF8((nint)format);
        return raw is not null && Array.IndexOf(Unrecoverable, raw) >= 0;
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[1024];
        var length = vsnprintf(buffer, 1024, format, args);
        return length < 0 ? string.Empty : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, 1023));
    }

    private static string LevelName(int level) => level switch
    {
        (int)TraceLogLevel.Debug => "DEBUG",
        (int)TraceLogLevel.Info => "INFO",
        (int)TraceLogLevel.Warning => "WARNING",
        (int)TraceLogLevel.Error => "ERROR",
        (int)TraceLogLevel.Fatal => "FATAL",
        _ => "TRACE",
    };

    // On the x86-64 and arm64 Unix ABIs a va_list argument is passed on as the pointer raylib hands us.
    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
