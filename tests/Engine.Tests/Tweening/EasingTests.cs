/*
 * Checks the easing curves of Easing.Evaluate against reference equations worked out in double
 * precision. EveryCurveAtFivePoints pairs each Ease value with five times, and the theory compares
 * Evaluate with Classic for each pair. Classic takes time, begin, change and duration; the theory
 * passes 0, 1 and 1 for the last three, so its result is the eased fraction itself. The bounce
 * curves call Classic again and all rest on its OutBounce case. A separate fact pins the default
 * ease.
 */
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// All five are exact in binary, so the cast to float in the test loses nothing. 0 and 1 reach
    /// the end-point returns, and 0.5 lands on the seam of the InOut curves, where the rescaled
    /// time is 1 and the second half is used.
    /// </summary>
    private static readonly double[] Times = [0, 0.25, 0.5, 0.75, 1];

    public static TheoryData<Ease, double> EveryCurveAtFivePoints()
    {
        var data = new TheoryData<Ease, double>();
        // The values come from the enum itself, so a new Ease member is tested at once and fails
        // with the exception in Classic until it gets a case there.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            foreach (var t in Times)
            {
                data.Add(ease, t);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCurveAtFivePoints))]
    public void CurveMatchesTheClassicEquation(Ease ease, double t)
    {
        var expected = Classic(ease, t, 0, 1, 1);
        Assert.True(Math.Abs(Easing.Evaluate(ease, (float)t) - expected) < 1e-5, $"{ease}({t}) = {Easing.Evaluate(ease, (float)t)}, expected {expected}");
    }

    [Fact]
    public void DefaultIsOutQuad() => Assert.Equal(Ease.OutQuad, Easing.Default);

    /// <summary>The curves in their original (time, begin, change, duration) form, in double precision.</summary>
    private static double Classic(Ease ease, double t, double b, double c, double d)
    {
        const double s = 1.70158;
        switch (ease)
        {
            case Ease.Linear: return (c * t / d) + b;
            case Ease.InSine: return (-c * Math.Cos(t / d * (Math.PI / 2))) + c + b;
            case Ease.OutSine: return (c * Math.Sin(t / d * (Math.PI / 2))) + b;
            case Ease.InOutSine: return (-c / 2 * (Math.Cos(Math.PI * t / d) - 1)) + b;
            case Ease.InQuad: t /= d; return (c * t * t) + b;
            case Ease.OutQuad: t /= d; return (-c * t * (t - 2)) + b;
            // The InOut cases divide by half the duration, so time runs 0 to 2 and the halves meet
            // at 1. At 0.75, t is 1.5, then 0.5 after the decrement, and the result is -0.5 * (0.5
            // * -1.5 - 1) = 0.875.
            case Ease.InOutQuad:
                t /= d / 2;
                if (t < 1) { return (c / 2 * t * t) + b; }
                t--;
                return (-c / 2 * ((t * (t - 2)) - 1)) + b;
            case Ease.InCubic: t /= d; return (c * t * t * t) + b;
            case Ease.OutCubic: t = (t / d) - 1; return (c * ((t * t * t) + 1)) + b;
            case Ease.InOutCubic:
                t /= d / 2;
                if (t < 1) { return (c / 2 * t * t * t) + b; }
                // Moves the second half to -1..0, so the power ends on 0 and the curve on its end
                // value. At 0.75, t is -0.5 and the result is 0.5 * (-0.125 + 2) = 0.9375.
                t -= 2;
                return (c / 2 * ((t * t * t) + 2)) + b;
            case Ease.InQuart: t /= d; return (c * t * t * t * t) + b;
            case Ease.OutQuart: t = (t / d) - 1; return (-c * ((t * t * t * t) - 1)) + b;
            case Ease.InOutQuart:
                t /= d / 2;
                if (t < 1) { return (c / 2 * t * t * t * t) + b; }
                t -= 2;
                return (-c / 2 * ((t * t * t * t) - 2)) + b;
            case Ease.InQuint: t /= d; return (c * t * t * t * t * t) + b;
            case Ease.OutQuint: t = (t / d) - 1; return (c * ((t * t * t * t * t) + 1)) + b;
            case Ease.InOutQuint:
                t /= d / 2;
                if (t < 1) { return (c / 2 * t * t * t * t * t) + b; }
                t -= 2;
                return (c / 2 * ((t * t * t * t * t) + 2)) + b;
            // The power is still 2^-10, about 0.001, at time 0, so the start has to be returned
            // apart. OutExpo misses its end by the same amount, and InOutExpo needs both returns.
            case Ease.InExpo: return t == 0 ? b : (c * Math.Pow(2, 10 * ((t / d) - 1))) + b;
            case Ease.OutExpo: return t == d ? b + c : (c * (-Math.Pow(2, -10 * t / d) + 1)) + b;
            case Ease.InOutExpo:
                if (t == 0) { return b; }
                if (t == d) { return b + c; }
                t /= d / 2;
                if (t < 1) { return (c / 2 * Math.Pow(2, 10 * (t - 1))) + b; }
                t--;
                return (c / 2 * (-Math.Pow(2, -10 * t) + 2)) + b;
            case Ease.InCirc: t /= d; return (-c * (Math.Sqrt(1 - (t * t)) - 1)) + b;
            case Ease.OutCirc: t = (t / d) - 1; return (c * Math.Sqrt(1 - (t * t))) + b;
            case Ease.InOutCirc:
                t /= d / 2;
                if (t < 1) { return (-c / 2 * (Math.Sqrt(1 - (t * t)) - 1)) + b; }
                t -= 2;
                return (c / 2 * (Math.Sqrt(1 - (t * t)) + 1)) + b;
            case Ease.InElastic:
                {
                    if (t == 0) { return b; }
                    t /= d;
                    if (t == 1) { return b + c; }
                    // q is a quarter of the period p, which shifts the sine by a quarter turn. As
                    // the shifted t nears 0 the sine nears -1, and the leading minus brings the
                    // curve to b + c, in line with the early return above.
                    double p = d * 0.3, q = p / 4;
                    t -= 1;
                    return -(c * Math.Pow(2, 10 * t) * Math.Sin(((t * d) - q) * (2 * Math.PI) / p)) + b;
                }

            case Ease.OutElastic:
                {
                    if (t == 0) { return b; }
                    t /= d;
                    if (t == 1) { return b + c; }
                    double p = d * 0.3, q = p / 4;
                    return (c * Math.Pow(2, -10 * t) * Math.Sin(((t * d) - q) * (2 * Math.PI) / p)) + c + b;
                }

            case Ease.InOutElastic:
                {
                    if (t == 0) { return b; }
                    t /= d / 2;
                    // Time was divided by half the duration, so the end is at 2 here, not at 1 as
                    // in the other elastic cases.
                    if (t == 2) { return b + c; }
                    double p = d * (0.3 * 1.5), q = p / 4;
                    t -= 1;
                    return t < 0
                        ? (-0.5 * (c * Math.Pow(2, 10 * t) * Math.Sin(((t * d) - q) * (2 * Math.PI) / p))) + b
                        : (c * Math.Pow(2, -10 * t) * Math.Sin(((t * d) - q) * (2 * Math.PI) / p) * 0.5) + c + b;
                }

            // The factor in brackets is negative while t is below s / (s + 1), about 0.63, so the
            // curve first dips under its start: at 0.5 it gives about -0.088.
            case Ease.InBack: t /= d; return (c * t * t * (((s + 1) * t) - s)) + b;
            case Ease.OutBack: t = (t / d) - 1; return (c * ((t * t * (((s + 1) * t) + s)) + 1)) + b;
            case Ease.InOutBack:
                {
                    var s2 = s * 1.525;
                    t /= d / 2;
                    if (t < 1) { return (c / 2 * (t * t * (((s2 + 1) * t) - s2))) + b; }
                    t -= 2;
                    return (c / 2 * ((t * t * (((s2 + 1) * t) + s2)) + 2)) + b;
                }

            // Mirrors OutBounce in time and value. The inner call gets a begin of 0, so b is added
            // just once.
            case Ease.InBounce: return c - Classic(Ease.OutBounce, d - t, 0, c, d) + b;
            case Ease.OutBounce:
                t /= d;
                // Four parabolas of one steepness, each moved to its own centre and raised. At 0.5
                // the second applies: t becomes about -0.045 and the result is 0.015625 + 0.75 =
                // 0.765625.
                if (t < 1 / 2.75) { return (c * (7.5625 * t * t)) + b; }
                if (t < 2 / 2.75) { t -= 1.5 / 2.75; return (c * ((7.5625 * t * t) + 0.75)) + b; }
                if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return (c * ((7.5625 * t * t) + 0.9375)) + b; }
                t -= 2.625 / 2.75;
                return (c * ((7.5625 * t * t) + 0.984375)) + b;
            case Ease.InOutBounce:
                // Each half runs a full bounce at double speed and half height. At 0.75 it takes
                // OutBounce at 0.5, giving 0.765625 * 0.5 + 0.5 = 0.8828125.
                return t < d / 2
                    ? (Classic(Ease.InBounce, t * 2, 0, c, d) * 0.5) + b
                    : (Classic(Ease.OutBounce, (t * 2) - d, 0, c, d) * 0.5) + (c * 0.5) + b;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
