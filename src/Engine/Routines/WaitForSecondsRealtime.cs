namespace Tinmarsh.Engine.Routines;

/// <summary>Waits for a span of real time, unaffected by the time scale. Immutable and reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
