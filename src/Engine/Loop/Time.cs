namespace Tinmarsh.Engine.Loop;

/// <summary>
/// A read-only view of the frame loop's clock. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step
/// and <see cref="TimeSinceStart"/> the fixed-step time, so physics code reads one clock either way. A frame longer
/// than a set <see cref="MaximumStepTime"/> is simulated as several equal steps; <see cref="DeltaTime"/> is then one
/// step's share, and <see cref="FrameCount"/> still counts the frame once.
/// </summary>
public static class Time
{
    /// <summary>The length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the simulation advances by; a longer stall is treated as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float s_timeScale = 1f;
    private static float s_maximumStepTime;
    private static double s_fixedTime;
    private static float s_stepDelta;
    private static int s_stepsLeft;

    /// <summary>
    /// Seconds the current step moves the game by, scaled by <see cref="TimeScale"/> (0 while paused); inside a fixed
    /// step, <see cref="FixedDeltaTime"/>.
    /// </summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : ScaledDelta;

    /// <summary>
    /// Real seconds of the current step, clamped to <see cref="MaximumDeltaTime"/> per frame and not scaled: for what
    /// must move while the game is paused.
    /// </summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the loop started; inside a fixed step, <see cref="FixedTime"/>.</summary>
    public static float TimeSinceStart => InFixedTimeStep ? FixedTime : (float)ScaledTime;

    /// <summary>Real seconds (clamped per frame, not scaled) since the loop started.</summary>
    public static float UnscaledTime => (float)UnscaledTotal;

    /// <summary>
    /// The same clock as <see cref="UnscaledTime"/>: real seconds the loop has run, its long frames clamped. It is the
    /// loop's clock, not the wall clock.
    /// </summary>
    public static float RealtimeSinceStartup => (float)UnscaledTotal;

    /// <summary>Scaled seconds of the fixed steps run so far: a whole number of <see cref="FixedDeltaTime"/>.</summary>
    public static float FixedTime => (float)s_fixedTime;

    /// <summary>
    /// Frames run since the loop started; the first frame is 1, and a long frame cut into steps counts once.
    /// </summary>
    public static int FrameCount { get; private set; }

    /// <summary>
    /// True while FixedUpdate hooks and the trigger pass run, when <see cref="DeltaTime"/> is the fixed step.
    /// </summary>
    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>The real seconds of the whole frame, clamped, however many steps simulate it.</summary>
    public static float UnscaledFrameDeltaTime { get; private set; }

    /// <summary>Steps run since the start: one per frame, or more for a long frame.</summary>
    internal static int StepCount { get; private set; }

    /// <summary>
    /// Longest stretch of real time a step may move the game by; 0 (the default) runs every frame as one step. A
    /// longer frame is cut into equal steps no longer than this, each a whole pass of the frame's phases, so that what
    /// moves is seen by the fixed steps and the trigger pass at least this often: a slow or stalled frame then plays
    /// out as the same time in short frames would, and nothing passes through a trigger between two looks.
    /// </summary>
    public static float MaximumStepTime
    {
        get => s_maximumStepTime;
        set => s_maximumStepTime = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Multiplies scaled time; 0 pauses gameplay while real-time waits and UI keep going.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static float ScaledDelta { get; private set; }

    internal static double ScaledTime { get; private set; }

    internal static double UnscaledTotal { get; private set; }

    /// <summary>Starts a frame of <paramref name="realDeltaSeconds"/>: clamps it, counts the frame and cuts it into its steps.</summary>
    internal static void BeginFrame(float realDeltaSeconds)
    {
        var dt = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? Math.Min(realDeltaSeconds, MaximumDeltaTime) : 0f;
        FrameCount++;
        UnscaledFrameDeltaTime = dt;

        // The small allowance keeps a frame of exactly two steps' length (1/30 s, say) from rounding up to three.
        var max = s_maximumStepTime;
        s_stepsLeft = max > 0f && dt > max ? (int)MathF.Ceiling((dt / max) - 1e-3f) : 1;
        s_stepDelta = dt / s_stepsLeft;
    }

    /// <summary>Moves the clock by the next step of the frame begun last; false once the frame is used up.</summary>
    internal static bool TryBeginStep()
    {
        if (s_stepsLeft <= 0)
        {
            return false;
        }

        s_stepsLeft--;
        var dt = s_stepDelta;
        StepCount++;
        UnscaledDeltaTime = dt;
        UnscaledTotal += dt;
        ScaledDelta = dt * s_timeScale;
        ScaledTime += ScaledDelta;
        return true;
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
        s_maximumStepTime = 0f;
        UnscaledDeltaTime = 0f;
        ScaledDelta = 0f;
        ScaledTime = 0d;
        UnscaledTotal = 0d;
        s_fixedTime = 0d;
        s_stepDelta = 0f;
        s_stepsLeft = 0;
        UnscaledFrameDeltaTime = 0f;
        StepCount = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
    }
}
