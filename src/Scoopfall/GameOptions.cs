using Tinmarsh.Game.Input;

namespace Scoopfall;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Quit after this many completed levels; 0 for no limit.</summary>
    public int Levels { get; init; }

    /// <summary>Quit after this many frames; 0 for no limit.</summary>
    public int Frames { get; init; }

    public int Seed { get; init; }

    public string DataDir { get; init; } = string.Empty;

    public bool ResetProgress { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Also save a PNG every this many frames, named after the frame, beside the screenshot path; 0 for none.</summary>
    public int ScreenshotEvery { get; init; }

    /// <summary>--show-screen: the screen opened over the first level's start panel; null for none.</summary>
    public string? ShowScreen { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Whether --width or --height was given: then the size the window had last time is not restored.</summary>
    public bool SizeGiven { get; init; }

    public bool Msaa { get; init; }

    public bool RandomInput { get; init; }

    public bool Offline { get; init; }

    /// <summary>
    /// Headless: the simulated frame rate (null for 60). In the window: the target frame rate, 0 for uncapped (null for
    /// what the game's start-up configuration asks, else 60).
    /// </summary>
    public int? Fps { get; init; }

    /// <summary>Headless only: seeded long frames among the steady ones.</summary>
    public HitchPattern? Hitches { get; init; }

    /// <summary>Write what the player did to this replay file at the end of the run.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file instead of a person or a bot.</summary>
    public string? Replay { get; init; }

    /// <summary>Race the first level this replay file completed, as a ghost beside the player.</summary>
    public string? Ghost { get; init; }

    /// <summary>The level of <see cref="Level"/> was chosen by the ghost of <see cref="Ghost"/>, not typed.</summary>
    public bool LevelFromGhost { get; init; }

    /// <summary>Whether completed levels are judged and kept as best runs in the data folder; not in a replay's or a trial's folder.</summary>
    public bool KeepBestRuns { get; init; } = true;
    /// <summary>The OTLP/HTTP receiver the analytics go to, before the OTEL_EXPORTER_OTLP_* variables; null for none.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>Show the window's test scene instead of the game (a check of the drawing, used by CI).</summary>
    public bool TestScene { get; init; }

    /// <summary>Put a component that throws in every frame into each level (a check that the frame loop survives it).</summary>
    public bool InjectThrowingComponent { get; init; }

    /// <summary>Open the window without probing the display first (a check that a failing window start still ends with status 3).</summary>
    public bool SkipWindowProbe { get; init; }

    /// <summary>Start at this level, numbered from 1 as the screen numbers them; 0 for the level saved progress points to.</summary>
    public int Level { get; init; }

    /// <summary>The Assets folder to play from instead of the one beside the executable; its files are watched for changes. Null for the shipped one.</summary>
    public string? AssetsDir { get; init; }

    public bool CheckContent { get; init; }

    public string? ReportDir { get; init; }

    /// <summary>An earlier report (its folder or report.json) that --report compares its figures with; null for none.</summary>
    public string? Against { get; init; }

    /// <summary>Seeds per level for the content check and the report; 0 for their defaults.</summary>
    public int Seeds { get; init; }

    /// <summary>Play the one level of <see cref="Level"/> and print a <c>trial:</c> line of what happened in it.</summary>
    public bool Trial { get; init; }

    /// <summary>
    /// For the explorer bot: it seeks one in this many pieces above all (which, the seed says), so that this many runs
    /// on consecutive seeds between them go for every piece; 0 or 1 makes every piece a first choice.
    /// </summary>
    public int Explore { get; init; }

    /// <summary>Open this level (its place in the level database, from 1, as for --level) in the level editor; 0 for none.</summary>
    public int EditLevel { get; init; }

    /// <summary>Write a new level's files and open it in the level editor.</summary>
    public bool EditNew { get; init; }

    /// <summary>Start the first level this far along its track (the editor's P); 0 for the start.</summary>
    public float StartDistance { get; init; }

    /// <summary>Print the designer's reference to a level layout and exit.</summary>
    public bool DescribeContent { get; init; }

    /// <summary>Seconds a trial worker may stay silent over one trial before it is ended; 0 for the pool's default.</summary>
    public int TrialTimeoutSeconds { get; init; }

    /// <summary>How the bot plays; null when --profile was not given (each mode has its default).</summary>
    public BotProfile? Profile { get; init; }

    /// <summary>Play the trials that standard input hands over, each in a fresh world; the content check and the report start these.</summary>
    public bool TrialWorker { get; init; }

    /// <summary>The run ends, as after SIGHUP, when standard input closes: the editor's P holds it open, so the game ends with the editor, a SIGKILL included.</summary>
    public bool ExitWithParent { get; init; }

    /// <summary>Write the desktop icon to this PNG file and exit; null to play.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>The written icon's width and height in pixels (one of <see cref="Tools.GameIcon.Sizes"/>).</summary>
    public int IconSize { get; init; } = Tools.GameIcon.Size;
}
