namespace Tinmarsh.Engine.Runtime;

/// <summary>Facts about the running program and requests to it.</summary>
public static class Application
{
    private static readonly RuntimePlatform DetectedPlatform =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The platform identifier; a test may pretend to be another platform.</summary>
    public static RuntimePlatform Platform { get; set; } = DetectedPlatform;

    /// <summary>False in the shipped program; tests may set it to exercise editor-only configuration.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>Frames per second the window host aims for; -1 means the host's default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True once quitting has begun; singleton accessors stop creating objects from then on.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once, when quitting begins.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// Asks the host to end: it finishes the current frame, stops its loop and quits (<see cref="Quitting"/>, prefs
    /// saved).
    /// </summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Called by the host after its last frame.</summary>
    internal static void BeginQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        Platform = DetectedPlatform;
        IsEditor = false;
        TargetFrameRate = -1;
        IsQuitting = false;
        QuitRequested = false;
        Quitting = null;
    }
}
