/*
 * Maps linear progress to eased progress with a formula chosen by the Ease member; there is no
 * state, so calls are independent of each other. An Out curve is its In curve turned about the
 * centre, 1 - In(1 - t), mostly written out with u = t - 1. In-out curves run an In shape below t
 * = 0.5 and an Out shape above it, and the two meet at 0.5. The bounce cases all go through
 * OutBounce, while the others are computed in place. Only the exponential and elastic cases pin t
 * outside [0, 1] to an end value.
 */
namespace Tinmarsh.Engine.Tweening;

/// <summary>The easing curves as functions of normalised time: 0 at t = 0 and 1 at t = 1 for every curve.</summary>
public static class Easing
{
    /// <summary>The curve used by a tween that was not given one.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of the in-out curve has half the height, so the larger factor keeps its dip near
    /// -0.1, about as deep as that of InBack.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, not a time: one full swing takes 3 units, or 0.3 of the tween.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of <paramref name="t"/> (expected in [0, 1]); elastic and back curves leave [0, 1] on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    // u runs from -1 to 0 here; its odd power stays negative, so it is added to 1:
                    // t = 0.75 gives u = -0.5 and 0.9375.
                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u) + 1f;
                }

            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                {
                    var u = t - 1f;
                    return 1f - (u * u * u * u);
                }

            case Ease.InOutQuart:
                {
                    if (t < 0.5f)
                    {
                        return 8f * t * t * t * t;
                    }

                    // An even power loses the sign of u, so it is subtracted from 1; the factor 8
                    // makes both halves meet at 0.5.
                    var u = t - 1f;
                    return 1f - (8f * u * u * u * u);
                }

            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                {
                    var u = t - 1f;
                    return (u * u * u * u * u) + 1f;
                }

            case Ease.InOutQuint:
                {
                    if (t < 0.5f)
                    {
                        return 16f * t * t * t * t * t;
                    }

                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u * u * u) + 1f;
                }

            case Ease.InExpo:
                // The power alone would give 2^-10, about 0.001, at t = 0, so the start is pinned
                // to exactly 0.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc:
                // Needs t within [-1, 1]: beyond that the root of a negative number yields NaN.
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                {
                    var u = t - 1f;
                    return MathF.Sqrt(1f - (u * u));
                }

            case Ease.InOutCirc:
                {
                    if (t < 0.5f)
                    {
                        return 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)));
                    }

                    var u = (2f * t) - 2f;
                    return 0.5f * (MathF.Sqrt(1f - (u * u)) + 1f);
                }

            case Ease.InElastic:
                // The decaying sine is not quite 0 at t = 0, so the ends are returned exactly.
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                // At t = 0.5 the sine's argument is -π/2 in both branches, so both give 0.5; the
                // offset 11.125 and ElasticInOutPeriod must change together.
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)
                    : (0.5f * MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)) + 1f;
            case Ease.InBack:
                // Negative until t reaches about 0.63: t = 0.5 gives about -0.088.
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
                }

            case Ease.InOutBack:
                {
                    if (t < 0.5f)
                    {
                        var a = 2f * t;
                        return 0.5f * a * a * (((BackInOutOvershoot + 1f) * a) - BackInOutOvershoot);
                    }

                    var b = (2f * t) - 2f;
                    return 0.5f * ((b * b * (((BackInOutOvershoot + 1f) * b) + BackInOutOvershoot)) + 2f);
                }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half rescales t to a full bounce: t = 0.25 gives 0.5 * (1 -
                // OutBounce(0.5)), about 0.117.
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f * (1f + OutBounce((2f * t) - 1f));
            // An undefined Ease value gets the out-quad formula, written out here, so it does not
            // follow a change to Default.
            default:
                return t * (2f - t);
        }
    }

    /// <summary>
    /// Four parabolic arcs that touch 1 where they join; t = 0.5 falls in the second and gives
    /// 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        // Equals d squared, which makes the first arc reach exactly 1 at t = 1 / d; changing one
        // without the other opens jumps between arcs.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres t on the arc's lowest point; half a width of 0.5 / d adds 0.25 to the floor
            // of 0.75, reaching 1 at both edges.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
