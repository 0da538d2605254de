namespace Tinmarsh.Engine.Routines;

/// <summary>Waits for a span of scaled time. Immutable, so one instance may be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of scaled time; 0 or less resumes on the next frame.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The scaled seconds to wait, counted from the frame the routine yields this.</summary>
    public float Seconds { get; }
}
