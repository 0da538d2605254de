namespace Tinmarsh.Engine.Loop;

/// <summary>
/// A read-only view of the frame loop's clock. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step
/// and <see cref="TimeSinceStart"/> the fixed-step time, so physics code reads one clock either way.
/// </summary>
public static class Time
{
    /// <summary>The length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the simulation advances by; a longer stall is treated as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float s_timeScale = 1f;
    private static double s_fixedTime;

    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : ScaledDelta;

    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeSinceStart => InFixedTimeStep ? FixedTime : (float)ScaledTime;

    public static float UnscaledTime => (float)UnscaledTotal;

    public static float RealtimeSinceStartup => (float)UnscaledTotal;

    public static float FixedTime => (float)s_fixedTime;

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Multiplies scaled time; 0 pauses gameplay while real-time waits and UI keep going.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static float ScaledDelta { get; private set; }

    internal static double ScaledTime { get; private set; }

    internal static double UnscaledTotal { get; private set; }

    /// <summary>Moves the clock by one frame of <paramref name="realDeltaSeconds"/>.</summary>
    internal static void Advance(float realDeltaSeconds)
    {
        var dt = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? Math.Min(realDeltaSeconds, MaximumDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTotal += dt;
        ScaledDelta = dt * s_timeScale;
        ScaledTime += ScaledDelta;
    }

    /// <summary>True while another fixed step fits before the scaled time; advances the fixed clock by one step.</summary>
    internal static bool TryConsumeFixedStep()
    {
        if (s_fixedTime + FixedDeltaTime > ScaledTime + 1e-6)
        {
            return false;
        }

        s_fixedTime += FixedDeltaTime;
        return true;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        UnscaledDeltaTime = 0f;
        ScaledDelta = 0f;
        ScaledTime = 0d;
        UnscaledTotal = 0d;
        s_fixedTime = 0d;
        FrameCount = 0;
        InFixedTimeStep = false;
    }
}
