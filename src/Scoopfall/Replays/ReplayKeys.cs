namespace Scoopfall.Replays;

/// <summary>The keys of a window frame that change the run, as a recording keeps them.</summary>
[Flags]
public enum ReplayKeys : byte
{
    None = 0,

    /// <summary>P: pause or resume.</summary>
    Pause = 1,

    /// <summary>R: restart the level.</summary>
    Restart = 2,
}
