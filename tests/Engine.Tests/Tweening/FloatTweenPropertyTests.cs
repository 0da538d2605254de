/*
 * Runs float tweens in a headless host and compares the value after each frame with a curve
 * computed here in double precision. Cases generates the ends, length, delay and ease; the
 * property steps one frame at a time and asks Curve for the expected fraction. A second test fixes
 * one pair of ends where rounding would miss the target.
 */
using CsCheck;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Tests.Tweening;

/// <summary>Float tweens of generated ends, lengths, delays and eases, frame by frame, against the curve written out.</summary>
public sealed class FloatTweenPropertyTests
{
    /// <summary>
    /// A power of two, so whole multiples of it are exact and each length and delay ends on a frame
    /// boundary.
    /// </summary>
    private const float Delta = 1f / 32f;

    public sealed record Case(float Start, float End, int Frames, int DelayFrames, Ease Ease);

    private static readonly Gen<Case> Cases =
        Gen.Select(Gen.Float[-1000, 1000], Gen.Float[-1000, 1000], Gen.Int[1, 8], Gen.Int[0, 3], Gen.OneOf(Easing.Default, Ease.Linear, Ease.InQuad, Ease.InOutQuad))
            .Select((s, e, f, d, ease) => new Case(s, e, f, d, ease));

    [Fact]
    public void EveryFrameHoldsTheValueOfTheCurve() =>
        Cases.Check(
            c =>
            {
                using var host = new HeadlessHost { FrameDelta = Delta };
                var value = c.Start;
                var tween = Tween.To(() => value, v => value = v, c.End, c.Frames * Delta).SetDelay(c.DelayFrames * Delta);
                // The default ease is left unset, so these cases also prove what a tween uses when
                // SetEase is not called.
                if (c.Ease != Easing.Default)
                {
                    tween.SetEase(c.Ease);
                }

                // Two frames more than the tween needs, to show that the value stays on the end.
                for (var frame = 1; frame <= c.Frames + c.DelayFrames + 2; frame++)
                {
                    host.Step();
                    // Frames since the delay ran out: with a delay of 2, frame 3 is the first to
                    // move the value and has local 1.
                    var local = frame - c.DelayFrames;
                    if (local <= 0)
                    {
                        continue;
                    }

                    var t = Math.Min(1.0, local / (double)c.Frames);
                    var expected = c.Start + ((c.End - c.Start) * Curve(c.Ease, t));
                    // The tolerance grows with the distance travelled, as single-precision
                    // rounding does. The end itself is compared exactly after the loop.
                    Assert.True(Math.Abs(value - expected) <= 1e-4 * (1 + Math.Abs(c.End - c.Start)), $"frame {frame}: {value}, the curve says {expected}");
                }

                Assert.Equal(c.End, value);
                Assert.False(tween.IsActive);
            },
            small: 300,
            full: 30_000);

    [Fact]
    public void ATweenEndsExactlyOnItsEnd()
    {
        // start + (end - start) rounds to -0.0244140625 here; a value and a position are both to land on the end.
        using var host = new HeadlessHost { FrameDelta = Delta };
        var value = -852f;
        var target = new System.Numerics.Vector3(-852f, 3f, 0f);
        var end = new System.Numerics.Vector3(-0.024390243f, 0.1f, -0.3f);
        Tween.To(() => value, v => value = v, -0.024390243f, Delta).SetDelay(Delta);
        Tween.To(() => target, v => target = v, end, Delta);
        host.Step(3);

        Assert.Equal(-0.024390243f, value);
        Assert.Equal(end, target);
    }

    private static double Curve(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - (Math.Pow((-2 * t) + 2, 2) / 2),

        // The default, out-quad.
        _ => t * (2 - t),
    };
}
