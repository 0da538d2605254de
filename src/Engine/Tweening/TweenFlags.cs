namespace Tinmarsh.Engine.Tweening;

[Flags]
internal enum TweenFlags : ushort
{
    None = 0,

    /// <summary>The slot holds a live tween; cleared when it is killed or ends.</summary>
    Alive = 1 << 0,
    Playing = 1 << 1,

    /// <summary>Start values have been read; a restart loop replays from them.</summary>
    Started = 1 << 2,

    /// <summary>Reached its end (nested tweens stay allocated until their sequence ends).</summary>
    Completed = 1 << 3,

    /// <summary>A sequence callback has run in the current loop.</summary>
    Fired = 1 << 4,
    Snapping = 1 << 5,
    Unscaled = 1 << 6,

    /// <summary>A target or a transform is set, so destruction has to be checked before advancing.</summary>
    Watched = 1 << 7,
    Nested = 1 << 8,

    /// <summary>A top-level tween is being advanced; a completion asked for meanwhile waits for the step to return.</summary>
    InStep = 1 << 9,
    CompleteRequested = 1 << 10,

    /// <summary>Its end values are being set by a kill with completion; further kills and completions do nothing.</summary>
    Finishing = 1 << 11,

    /// <summary>Plays more than one loop (or endlessly), so the single-loop shortcut of the advance does not apply.</summary>
    Looping = 1 << 12,
}
