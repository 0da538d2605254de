using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>Overlap in world space, through the trigger pass: a static trigger A at the origin and a body B.</summary>
public sealed class OverlapTests : IDisposable
{
    private static readonly float Root2 = MathF.Sqrt(2f);
    private static readonly Quaternion Yaw45 = Euler(0, 45, 0);

    // Turns a whole configuration, so that its separating direction is no longer a world axis.
    private static readonly Quaternion Tilt = Euler(30, 20, 40);

    private readonly HeadlessHost _host = new() { FrameDelta = 0.02f };

    public void Dispose() => _host.Dispose();

    /// <summary>A sphere when <c>Radius</c> is set, else a box of <c>Size</c>.</summary>
    public sealed record Shape(Vector3 Size = default, float Radius = 0f)
    {
        public static readonly Shape Unit = new(Vector3.One);

        public static Shape Bar => new(new Vector3(4f, 0.2f, 0.2f));

        public static Shape Ball(float r) => new(Radius: r);
    }

    public sealed record Case(
        string Name, Shape A, Quaternion RotationA, Shape B, Quaternion RotationB, Vector3 PositionB,
        bool Overlap, bool BoundsOverlap, Vector3? ParentScaleB = null);

    public static TheoryData<Case> Cases() =>
    [
        // Rotated cubes on a diagonal: their bounds overlap, the boxes only when close enough.
        new("cube turned 45, diagonal gap", Shape.Unit, Quaternion.Identity, Shape.Unit, Yaw45, new Vector3(1.1f, 0, 1.1f), false, true),
        new("cube turned 45, diagonal overlap", Shape.Unit, Quaternion.Identity, Shape.Unit, Yaw45, new Vector3(0.8f, 0, 0.8f), true, true),
        new("cube turned 45, face on", Shape.Unit, Quaternion.Identity, Shape.Unit, Yaw45, new Vector3(1.15f, 0, 0), true, true),
        new("both turned, face gap", Shape.Unit, Yaw45, Shape.Unit, Yaw45, Vector3.Transform(new Vector3(1.05f, 0, 0), Yaw45), false, true),

        // Parallel thin bars along a diagonal: huge shared bounds, apart by their thickness.
        new("parallel bars 0.5 apart", Shape.Bar, Yaw45, Shape.Bar, Yaw45, Vector3.Transform(new Vector3(0, 0, 0.5f), Yaw45), false, true),
        new("parallel bars 0.15 apart", Shape.Bar, Yaw45, Shape.Bar, Yaw45, Vector3.Transform(new Vector3(0, 0, 0.15f), Yaw45), true, true),
        new("crossed bars", Shape.Bar, Yaw45, Shape.Bar, Euler(0, -45, 0), new Vector3(0, 0.1f, 0), true, true),

        // Two cubes standing on perpendicular edges: only the cross product of those edges separates them.
        new("ridge over ridge, gap", Shape.Unit, Quaternion.Concatenate(Euler(0, 0, 45), Tilt), Shape.Unit, Quaternion.Concatenate(Euler(45, 0, 0), Tilt), Vector3.Transform(new Vector3(0, Root2 + 0.05f, 0), Tilt), false, true),
        new("ridge over ridge, touching", Shape.Unit, Quaternion.Concatenate(Euler(0, 0, 45), Tilt), Shape.Unit, Quaternion.Concatenate(Euler(45, 0, 0), Tilt), Vector3.Transform(new Vector3(0, Root2 - 0.05f, 0), Tilt), true, true),

        // Box against sphere, and sphere against sphere.
        new("sphere off a turned face", Shape.Unit, Yaw45, Shape.Ball(0.3f), Quaternion.Identity, new Vector3(0.6f, 0, 0.6f), false, true),
        new("sphere on a turned face", Shape.Unit, Yaw45, Shape.Ball(0.3f), Quaternion.Identity, new Vector3(0.5f, 0, 0.5f), true, true),
        new("sphere against a corner", Shape.Unit, Quaternion.Identity, Shape.Ball(0.3f), Quaternion.Identity, new Vector3(0.7f, 0.7f, 0.7f), false, true),
        new("sphere inside a box", Shape.Unit, Yaw45, Shape.Ball(0.1f), Quaternion.Identity, Vector3.Zero, true, true),
        new("spheres on a diagonal, apart", Shape.Ball(0.5f), Quaternion.Identity, Shape.Ball(0.5f), Quaternion.Identity, new Vector3(0.8f, 0.8f, 0), false, true),
        new("spheres on a diagonal, overlapping", Shape.Ball(0.5f), Quaternion.Identity, Shape.Ball(0.5f), Quaternion.Identity, new Vector3(0.6f, 0.6f, 0), true, true),

        // World scale of the body's parent counts: a unit box stretched 3 times reaches 1.5 from its centre.
        new("stretched box reaches", Shape.Unit, Quaternion.Identity, Shape.Unit, Quaternion.Identity, new Vector3(1.8f, 0, 0), true, true, new Vector3(3, 1, 1)),
        new("unstretched box falls short", Shape.Unit, Quaternion.Identity, Shape.Unit, Quaternion.Identity, new Vector3(1.8f, 0, 0), false, false, Vector3.One),
        new("scaled sphere takes the largest axis", Shape.Unit, Quaternion.Identity, Shape.Ball(0.5f), Quaternion.Identity, new Vector3(0, 1.8f, 0), true, true, new Vector3(1, 1, 3)),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void OverlapFollowsTheTrueShapesNotTheirBounds(Case c)
    {
        var a = Make("A", c.A, null);
        a.IsTrigger = true;
        a.Transform.Rotation = c.RotationA;

        var bodyObject = new GameObject("Body");
        bodyObject.AddComponent<KinematicBody>();
        bodyObject.Transform.Position = c.PositionB;
        bodyObject.Transform.LocalScale = c.ParentScaleB ?? Vector3.One;
        var b = Make("B", c.B, bodyObject.Transform);
        b.Transform.Rotation = c.RotationB;
        b.Transform.LocalPosition = Vector3.Zero;
        var log = bodyObject.AddComponent<TriggerRecorder>();

        _host.Step();

        Assert.Equal(c.BoundsOverlap, a.Shape.BoundsOverlap(b.Shape));
        Assert.Equal(c.Overlap ? ["1:Enter A"] : [], log.Mine);

        // The order of the two shapes does not matter to the exact test.
        Assert.Equal(c.Overlap, ShapeOverlap.Test(b.Shape, a.Shape));
    }

    private static Collider Make(string name, Shape shape, Transform? parent)
    {
        var go = new GameObject(name, parent);
        if (shape.Radius > 0)
        {
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = shape.Radius;
            return sphere;
        }

        var box = go.AddComponent<BoxCollider>();
        box.Size = shape.Size;
        return box;
    }

    private static Quaternion Euler(float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z));
}
