/*
 * Plays a BounceEffect on a small two-level object in a headless host and compares the local pose
 * it shows with the pose it started from. Piece builds the object and fixes the amplitude and
 * duration that the numbers in the tests rest on; the tests then call Play, step frames and
 * measure. Swing reduces a pose to one signed number per shape, Distance to one unsigned size, and
 * Pose compares exactly, so that the smallest drift left after a bounce fails.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Game.Feel;

namespace Tinmarsh.Game.Tests.Feel;

public sealed class BounceEffectTests
{
    private static readonly Vector3 RestPosition = new(0.5f, -0.08f, 0.25f);
    private static readonly Quaternion RestRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 3.1f);
    private static readonly Vector3 RestScale = new(0.62f, 0.62f, 0.7f);

    public static TheoryData<BounceShape, int> ShapesAndRates()
    {
        // Three frame rates for each shape, so that the end of a bounce is tested with coarse and
        // with fine steps.
        var data = new TheoryData<BounceShape, int>();
        foreach (var shape in Enum.GetValues<BounceShape>())
        {
            foreach (var fps in new[] { 30, 60, 240 })
            {
                data.Add(shape, fps);
            }
        }

        return data;
    }

    public static TheoryData<BounceShape, float> ShapesAndInterruptions()
    {
        // The shares are fractions of the bounce's duration at which it is interrupted: near its
        // start, halfway and near its end.
        var data = new TheoryData<BounceShape, float>();
        foreach (var shape in Enum.GetValues<BounceShape>())
        {
            foreach (var share in new[] { 0.1f, 0.5f, 0.9f })
            {
                data.Add(shape, share);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndRates))]
    public void ABounceMovesOnlyItsOwnObjectForItsDurationAndEndsExactlyOnItsRestPose(BounceShape shape, int fps)
    {
        using var host = new HeadlessHost { FrameDelta = 1f / fps };
        var (piece, bounce) = Piece(shape);
        var piecePosition = piece.Transform.Position;
        var rest = Pose.Of(bounce.Transform);

        bounce.Play();
        var frames = 0;
        var farthest = 0f;
        // The cap turns a bounce that never ends into a failed range check below instead of a
        // hang; 0.4 seconds at 240 frames a second needs only about 96 frames.
        while (bounce.IsPlaying && frames < 1000)
        {
            host.Step();
            frames++;
            farthest = MathF.Max(farthest, Distance(bounce.Transform));
            Assert.Equal(piecePosition, piece.Transform.Position);
        }

        // A bounce may overrun by up to one frame, as it can only end on a frame: at 30 frames a
        // second 0.4 seconds is 12 frames, and 13 still pass. The 1e-4 absorbs float rounding.
        Assert.InRange(frames * (1f / fps), bounce.duration - 1e-4f, bounce.duration + (1f / fps) + 1e-4f);
        Assert.True(farthest > 0.01f, $"the {shape} did not move its object");
        Assert.Equal(rest, Pose.Of(bounce.Transform));
    }

    [Theory]
    [MemberData(nameof(ShapesAndInterruptions))]
    public void ASecondBounceDuringTheFirstKeepsTheFirstRestPose(BounceShape shape, float share)
    {
        using var host = new HeadlessHost();
        var (_, bounce) = Piece(shape);
        var rest = Pose.Of(bounce.Transform);

        bounce.Play();
        // At 60 frames a second the bounce lasts 24 frames: a share of 0.1 steps 3 of them and 0.9
        // steps 22, so the first bounce is still running at each share.
        host.Step((int)(share * bounce.duration * 60f) + 1);
        Assert.True(bounce.IsPlaying);
        // The object is displaced here, so taking its present pose as the rest pose would show up
        // as drift at the end. The repeated call covers a restart with no frame in between.
        bounce.Play();
        bounce.Play();
        Assert.True(host.RunUntil(() => !bounce.IsPlaying, 100));

        Assert.Equal(rest.Position, bounce.RestPosition);
        Assert.Equal(rest, Pose.Of(bounce.Transform));
    }

    [Fact]
    public void AHiddenBounceIsAtRestAtOnceAndAShownOneWithPlayOnEnableDropsIntoPlace()
    {
        using var host = new HeadlessHost();
        var (piece, bounce) = Piece(BounceShape.Drop);
        var rest = Pose.Of(bounce.Transform);
        bounce.playOnEnable = true;
        piece.SetActive(false);
        Assert.Equal(rest, Pose.Of(bounce.Transform));

        piece.SetActive(true);
        Assert.True(bounce.IsPlaying);
        // No frame has been stepped since the piece was shown, so the raised start pose must be
        // set by the activation itself; otherwise the object would be seen at rest for a moment
        // before it drops.
        Assert.Equal(RestPosition.Y + bounce.amplitude, bounce.Transform.LocalPosition.Y, 5);
        host.Step(5);
        piece.SetActive(false);

        Assert.False(bounce.IsPlaying);
        Assert.Equal(rest, Pose.Of(bounce.Transform));
    }

    /// <summary>
    /// What a player sees of each shape at 60 frames a second: a squash starts shorter and wider and keeps its volume,
    /// wobbling no more than its tilt; a drop starts its height above the rest pose and never sinks below it; a shake
    /// stays within its amplitude; squash and shake swing at their frequency, and every bounce dies away before it ends.
    /// </summary>
    [Theory]
    [InlineData(BounceShape.Squash)]
    [InlineData(BounceShape.Drop)]
    [InlineData(BounceShape.Shake)]
    public void ABounceStartsAtItsAmplitudeSwingsAtItsFrequencyAndDiesAway(BounceShape shape)
    {
        using var host = new HeadlessHost();
        var (_, bounce) = Piece(shape);
        var a = bounce.amplitude;
        var swings = new List<float>();
        var deviations = new List<float>();
        bounce.Play();
        var t = bounce.Transform;
        var start = Swing(shape, t);
        // A squash must start at -0.3 and a drop at 0.3; a shake has no set start, so its value is
        // compared with itself.
        Assert.Equal(shape == BounceShape.Squash ? -a : shape == BounceShape.Drop ? a : start, start, 4);
        // Keeping the volume at 0.7 of the height needs a width of 1 / sqrt(0.7), about 1.195
        // times the rest width, which clears the 1.1 asked for.
        Assert.True(shape != BounceShape.Squash || t.LocalScale.X > RestScale.X * 1.1f, "a squash starts wider");
        while (bounce.IsPlaying && swings.Count < 1000)
        {
            swings.Add(Swing(shape, t));
            deviations.Add(Distance(t));
            // Undoing the rest rotation gives the offset in the look's own axes, where a shake
            // moves in X and Y and leaves Z at 0.
            var offset = Vector3.Transform(t.LocalPosition - RestPosition, Quaternion.Inverse(RestRotation));
            var volume = t.LocalScale.X * t.LocalScale.Y * t.LocalScale.Z / (RestScale.X * RestScale.Y * RestScale.Z);
            // The angle between two unit quaternions is twice the arc cosine of their dot product.
            // The absolute value is needed because q and -q are the same rotation, and the cap at
            // 1 keeps rounding from making Acos return NaN.
            var tilt = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(t.LocalRotation, RestRotation)))) * 180f / MathF.PI;
            switch (shape)
            {
                case BounceShape.Squash:
                    Assert.InRange(volume, 0.9f, 1.1f);
                    Assert.InRange(tilt, 0f, bounce.wobbleDegrees + 0.01f);
                    Assert.Equal(RestPosition, t.LocalPosition);
                    break;
                case BounceShape.Drop:
                    Assert.InRange(t.LocalPosition.Y - RestPosition.Y, -1e-5f, a + 1e-5f);
                    Assert.Equal((RestPosition.X, RestPosition.Z, RestRotation, RestScale), (t.LocalPosition.X, t.LocalPosition.Z, t.LocalRotation, t.LocalScale));
                    break;
                case BounceShape.Shake:
                    Assert.InRange(offset.Length(), 0f, a * 1.2f);
                    Assert.Equal(0f, offset.Z, 4);
                    break;
            }

            host.Step();
        }

        if (shape != BounceShape.Drop)
        {
            var changes = 0;
            for (var i = 1; i < swings.Count; i++)
            {
                // A sample of exactly 0 is not counted itself, but the one after it is, so 0.1, 0,
                // -0.1 counts as one change and not two.
                changes += MathF.Sign(swings[i]) != MathF.Sign(swings[i - 1]) && swings[i] != 0f ? 1 : 0;
            }

            // A full swing crosses zero twice: a frequency of 10 over 0.4 seconds would give 8
            // changes. One more or less is allowed for crossings at the ends.
            var expected = 2f * bounce.frequency * bounce.duration;
            Assert.InRange(changes, expected - 1f, expected + 1f);
        }

        // About 24 samples give quarters of 6, and comparing their peaks rather than single
        // samples keeps a zero crossing from passing for a bounce that has died away.
        var quarter = deviations.Count / 4;
        var early = deviations.Take(quarter).Max();
        var late = deviations.Skip(deviations.Count - quarter).Max();
        Assert.True(late < 0.3f * early, $"the {shape} did not die away: {late} late against {early} early");
    }

    [Theory]
    [InlineData(BounceShape.Squash)]
    [InlineData(BounceShape.Drop)]
    [InlineData(BounceShape.Shake)]
    public void ABounceOfNoDurationShowsTheRestPoseAndEndsAtTheNextFrame(BounceShape shape)
    {
        using var host = new HeadlessHost();
        var (_, bounce) = Piece(shape);
        bounce.duration = 0f;
        var rest = Pose.Of(bounce.Transform);

        bounce.Play();
        // Checked before any step, as a bounce without length must not show a displaced pose even
        // on the frame it starts.
        Assert.Equal(rest, Pose.Of(bounce.Transform));
        host.Step();
        Assert.False(bounce.IsPlaying);
    }

    /// <summary>The shape's own swing: a squash's change of height (a share), a drop's height, a shake's offset sideways.</summary>
    private static float Swing(BounceShape shape, Transform t) => shape switch
    {
        BounceShape.Squash => (t.LocalScale.Y / RestScale.Y) - 1f,
        BounceShape.Drop => t.LocalPosition.Y - RestPosition.Y,
        _ => Vector3.Transform(t.LocalPosition - RestPosition, Quaternion.Inverse(RestRotation)).X,
    };

    /// <summary>A piece whose own object the game would use, with the look below it that the bounce moves.</summary>
    private static (GameObject Piece, BounceEffect Bounce) Piece(BounceShape shape)
    {
        // The look gets its pose before the effect is added, so no other pose can be taken for the
        // rest pose. The frequency is left at the component's own default.
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector3(2f, 0.9f, 14f);
        var look = new GameObject("Look", piece.Transform);
        look.Transform.LocalPosition = RestPosition;
        look.Transform.LocalRotation = RestRotation;
        look.Transform.LocalScale = RestScale;
        var bounce = look.AddComponent<BounceEffect>();
        bounce.shape = shape;
        bounce.amplitude = 0.3f;
        bounce.wobbleDegrees = 8f;
        bounce.duration = 0.4f;
        return (piece, bounce);
    }

    /// <summary>
    /// Adds lengths, scale differences and a rotation term that is 0 for equal rotations, so the
    /// sum has no unit and serves only for comparison with a threshold or with other sums.
    /// </summary>
    private static float Distance(Transform t) =>
        Vector3.Distance(t.LocalPosition, RestPosition) + Vector3.Distance(t.LocalScale, RestScale) + (1f - MathF.Abs(Quaternion.Dot(t.LocalRotation, RestRotation)));

    /// <summary>A local pose, compared exactly.</summary>
    internal readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        /// <summary>
        /// Local values stay the same while a parent moves, so a model on a moving cone can still
        /// be compared with its rest pose.
        /// </summary>
        public static Pose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);
    }
}
