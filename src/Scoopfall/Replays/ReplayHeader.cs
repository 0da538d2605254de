namespace Scoopfall.Replays;

/// <summary>What a replay must start from to play the recorded run again.</summary>
public sealed record ReplayHeader
{
    public int Seed { get; init; }

    /// <summary>The recorded run's frame rate: simulated headless, the target in the window (0 uncapped).</summary>
    public int Fps { get; init; }

    public bool Headless { get; init; }

    /// <summary>The screen (window) size the run started with.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    public bool ResetProgress { get; init; }

    /// <summary>The level the run was told to start at (<c>--level</c>, numbered from 1); 0 when it started where progress said.</summary>
    public int StartLevel { get; init; }

    public bool InjectThrowingComponent { get; init; }

    public bool Offline { get; init; }

    /// <summary>The content the run played (<see cref="ContentHash"/>).</summary>
    public string ContentHash { get; init; } = string.Empty;

    /// <summary>
    /// The frames start once the first level is in place, not at the program's start: a level's best run, recorded
    /// from its start in the middle of a run. Until the level is there, a replay gives frames of its frame rate with
    /// the pointer up.
    /// </summary>
    public bool FromLevelStart { get; init; }

    /// <summary>The prefs file the run started from; empty when there was none.</summary>
    public string StartPrefs { get; init; } = string.Empty;
}
