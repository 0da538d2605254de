using System.Globalization;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    // Below this a result counts as zero, as the engine's approximate comparison has it.
    private const float ApproximatelyZero = 8f * float.Epsilon;

    /// <summary>Moves <paramref name="value"/> towards zero by <paramref name="delta"/>, never past it; a negative delta does nothing.</summary>
    public static float MoveTowardsZero(this float value, float delta)
    {
        var d = Math.Clamp(delta, 0f, Math.Abs(value));
        var r = value < 0f ? value + d : value - d;
        return Math.Abs(r) < ApproximatelyZero ? 0f : r;
    }

    /// <summary>
    /// Moves <paramref name="value"/> towards <paramref name="target"/> by <paramref name="delta"/>, never past it; a
    /// negative delta does nothing.
    /// </summary>
    public static float MoveTowards(this float value, float target, float delta) => MoveTowardsZero(value - target, delta) + target;

    /// <summary>Maps <paramref name="value"/> from [curMin, curMax] to [newMin, newMax] linearly, without clamping.</summary>
    public static float ConvertRange(this float value, float curMin, float curMax, float newMin, float newMax) =>
        ((value - curMin) * (newMax - newMin) / (curMax - curMin)) + newMin;

    /// <summary>Maps <paramref name="value"/> from [0, 1] to [newMin, newMax] linearly, without clamping.</summary>
    public static float ConvertRangeFrom01(this float value, float newMin, float newMax) => ((newMax - newMin) * value) + newMin;

    /// <summary>
    /// Maps <paramref name="value"/> from [curMin, curMax] to [0, 1] linearly, without clamping; an empty range divides
    /// by zero (infinity or NaN).
    /// </summary>
    public static float ConvertRangeTo01(this float value, float curMin, float curMax) => (value - curMin) / (curMax - curMin);

    /// <summary>
    /// The same as <see cref="ConvertRangeTo01"/>: where <paramref name="value"/> lies in [curMin, curMax], as 0 to 1,
    /// not clamped.
    /// </summary>
    public static float NormalizeRange(this float value, float curMin, float curMax) => (value - curMin) / (curMax - curMin);

    /// <summary>"+3" for 3, "0" for 0 and for −0, "-2" for -2: a plus sign only in front of positive values.</summary>
    public static string ToNumberWithSign(this float value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", value > 0f ? "+" : string.Empty, value == 0f ? 0f : value);

    /// <summary>"+3" for 3, "0" for 0, "-2" for -2: a plus sign only in front of positive values.</summary>
    public static string ToNumberWithSign(this int value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", value > 0 ? "+" : string.Empty, value);

    // Negative zero compares equal to zero and is written as plain "0": zero takes no sign.
    /// <summary>
    /// "+1.5" for 1.5, "0" for 0 and for −0, "-2" for -2: a plus sign only in front of positive values; invariant form.
    /// </summary>
    public static string ToNumberWithSign(this double value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", value > 0d ? "+" : string.Empty, value == 0d ? 0d : value);
}
