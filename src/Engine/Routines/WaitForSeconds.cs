namespace Tinmarsh.Engine.Routines;

/// <summary>Waits for a span of scaled time. Immutable, so one instance may be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
