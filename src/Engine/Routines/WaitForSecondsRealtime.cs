namespace Tinmarsh.Engine.Routines;

/// <summary>Waits for a span of real time, unaffected by the time scale. Immutable and reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>
    /// A wait of <paramref name="seconds"/> of real time, going on while the game is paused; 0 or less resumes on the
    /// next frame.
    /// </summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The real seconds to wait, counted from the frame the routine yields this.</summary>
    public float Seconds { get; }
}
