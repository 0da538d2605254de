using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Engine.Raylib;

/// <summary>How the window host opens its window and where it writes what it saves.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>The window's width unless told, in pixels: a phone's portrait shape at half size.</summary>
    public const int DefaultWidth = 540;

    /// <summary>The window's height unless told, in pixels.</summary>
    public const int DefaultHeight = 960;

    /// <summary>The window's width at start, in pixels; the player may resize it.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>The window's height at start, in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The window's title; <see cref="For"/> takes the application's.</summary>
    public string Title { get; init; } = "Tinmarsh";

    /// <summary>The start of a screenshot's file name: F12 saves <c>&lt;stem&gt;-&lt;UTC time&gt;.png</c>.</summary>
    public string FileStem { get; init; } = "screenshot";

    /// <summary>4x multisampling; costly on software GL, so off unless asked for.</summary>
    public bool Msaa { get; init; }

    /// <summary>Frames per second to aim for, 0 for as many as the machine gives; null for the application's target (else 60).</summary>
    public int? TargetFrameRate { get; init; }

    /// <summary>The data folder; F12 screenshots go to its <c>screenshots/</c> folder.</summary>
    public string DataDir { get; init; } = ".";

    /// <summary>The Assets folder; PNGs under its <c>Textures/</c> become textures named by their path there ("Textures/belt").</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>
    /// Whether the display is probed (an OpenGL 3.3 context of our own) before the window library gets it; off only
    /// to check what happens when the library itself fails.
    /// </summary>
    public bool ProbeDisplay { get; init; } = true;

    /// <summary>
    /// Called when the window library reports, while the window opens, a failure it would go on from and crash on
    /// its next call: the process cannot return to the caller, so this says why (as the caller would for a
    /// <see cref="WindowUnavailableException"/>) and gives the exit status; the process then ends with it. Null:
    /// the reason goes to standard error and the status is 3.
    /// </summary>
    public Func<WindowUnavailableException, int>? StartAbandoned { get; init; }

    /// <summary>The window of <paramref name="app"/>: its title, its name for screenshots, its data folder, the default size.</summary>
    public static RaylibHostOptions For(GameApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return new RaylibHostOptions
        {
            Title = app.Settings.WindowTitle,
            FileStem = app.Settings.Name,
            DataDir = app.DataDir,
            AssetsFolder = app.Settings.AssetsDir,
        };
    }
}
