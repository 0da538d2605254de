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
        while (bounce.IsPlaying && frames < 1000)
        {
            host.Step();
            frames++;
            farthest = MathF.Max(farthest, Distance(bounce.Transform));
            Assert.Equal(piecePosition, piece.Transform.Position);
        }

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
        host.Step((int)(share * bounce.duration * 60f) + 1);
        Assert.True(bounce.IsPlaying);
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
        Assert.Equal(RestPosition.Y + bounce.amplitude, bounce.Transform.LocalPosition.Y, 5);
        host.Step(5);
        piece.SetActive(false);

        Assert.False(bounce.IsPlaying);
        Assert.Equal(rest, Pose.Of(bounce.Transform));
    }

    /// <summary>A piece whose own object the game would use, with the look below it that the bounce moves.</summary>
    private static (GameObject Piece, BounceEffect Bounce) Piece(BounceShape shape)
    {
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

    private static float Distance(Transform t) =>
        Vector3.Distance(t.LocalPosition, RestPosition) + Vector3.Distance(t.LocalScale, RestScale) + (1f - MathF.Abs(Quaternion.Dot(t.LocalRotation, RestRotation)));

    /// <summary>A local pose, compared exactly.</summary>
    internal readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);
    }
}
