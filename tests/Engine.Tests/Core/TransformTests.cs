/*
 * Fixes the conventions of Transform and EulerAngles: forward is +Z, angles are in degrees, a
 * positive X angle tilts down and a positive Y angle turns forward toward +X. The tests set poses
 * on objects, alone or under a turned and scaled parent, and read them back in world or local
 * terms. Expected vectors are worked out by hand and compared through AssertNear, because the
 * trigonometry leaves small float errors. Parenting tests also check the child lists and the
 * scene's roots, which have to change together.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void IdentityLooksAlongZAndTiltThirtyLooksDown()
    {
        var camera = new GameObject("Camera").Transform;
        Assert.Equal(Vector3.UnitZ, camera.Forward);

        camera.EulerAngles = new Vector3(30, 0, 0);
        // At 30 degrees forward is (0, -0.5, 0.866), and the limits sit just short of those
        // values.
        Assert.True(camera.Forward.Y < -0.49f && camera.Forward.Z > 0.86f, $"forward was {camera.Forward}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void EulerRotatesForward(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // The angles themselves are not compared, since different triples can describe one
        // rotation; both are turned into quaternions first.
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        var q1 = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var q2 = EulerAngles.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets through a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{x},{y},{z} came back as {back}");
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // Z first (roll the up vector to -x), then X (no effect on a vector along x), then Y (turn -x toward +z).
        var q = EulerAngles.ToQuaternion(new Vector3(0, -90, 90));
        // Up goes (0,1,0) to (-1,0,0) by Z, stays there under X and reaches (0,0,-1) by Y. With Y
        // first it would end at (-1,0,0), so the order shows in the result.
        AssertNear(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalValues()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("Kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), kept.Position);
        // Under a parent scaled by 2, the world scale stays 1 only if the local scale becomes 0.5.
        AssertNear(Vector3.One, kept.LossyScale);

        var local = new GameObject("Local").Transform;
        local.Position = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), local.LocalPosition);
        // Local (1,0,0) is scaled to (2,0,0), turned by 90 degrees about Y to (0,0,-2), then moved
        // by the parent's 10 along x.
        AssertNear(new Vector3(10, 0, -2), local.Position);

        parent.Position += new Vector3(0, 5, 0);
        // The child was not touched, so its world position must follow the parent's move.
        AssertNear(new Vector3(10, 5, -2), local.Position);
        Assert.Equal([kept, local], Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
    }

    [Fact]
    public void SetParentTakesTheObjectOffItsOldParentAndTheScenesRoots()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var c = new GameObject("C", a).Transform;
        var scene = a.GameObject.Scene!;
        Assert.Equal([a.GameObject, b.GameObject], scene.GetRootGameObjects());

        c.SetParent(b);
        Assert.Equal(0, a.ChildCount);
        Assert.Same(c, b.GetChild(0));

        // A null parent makes the object a root again, placed after the existing ones, which gives
        // it sibling index 2.
        c.SetParent(null);
        Assert.Equal(0, b.ChildCount);
        Assert.Equal([a.GameObject, b.GameObject, c.GameObject], scene.GetRootGameObjects());
        Assert.Equal(2, c.GetSiblingIndex());

        // Now a root goes under another root: the list closes up behind it, and its index counts
        // among its new parent's children.
        a.SetParent(c);
        Assert.Equal([b.GameObject, c.GameObject], scene.GetRootGameObjects());
        Assert.Equal(0, a.GetSiblingIndex());
    }

    [Fact]
    public void AWorldRotationSetUnderATurnedParentIsTheOneReadBack()
    {
        var parent = new GameObject("Parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("Child", parent).Transform;

        // A tilt and a turn do not commute, so the parent's part must come off on the correct side.
        var tilt = EulerAngles.ToQuaternion(new Vector3(30, 0, 0));
        // The setter has to store a local rotation that, combined with the parent's turn, gives
        // this tilt.
        child.Rotation = tilt;
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, child.Rotation)) > 0.9999f, $"rotation read back as {child.Rotation}");
        AssertNear(new Vector3(0, -0.5f, MathF.Sqrt(3f) / 2f), child.Forward);

        child.EulerAngles = new Vector3(0, 0, 0);
        AssertNear(Vector3.UnitZ, child.Forward);
        // World zero under a parent turned by 90 is local -90, reported as 270. The tolerance is
        // wider because angles in the hundreds carry larger float errors than unit vectors.
        AssertNear(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void TranslateMovesInOwnAxes()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // The object's own forward points along +X after the turn, so 2 along its z moves it along
        // world x.
        t.Translate(new Vector3(0, 0, 2));
        AssertNear(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Tinmarsh.Engine.Core.Space.World);
        AssertNear(new Vector3(2, 0, 1), t.Position);
    }

    [Fact]
    public void DirectionsTurnWithTheWorldRotationAndIgnorePositionAndScale()
    {
        var parent = new GameObject("Parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(3, 3, 3);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(5, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        AssertNear(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        // Parent and child turn 90 degrees each, 180 together, so +Z becomes -Z; its length stays
        // 1 despite the scale of 3.
        AssertNear(new Vector3(0, 0, -1), child.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, child.InverseTransformDirection(child.TransformDirection(Vector3.UnitZ)));
        // The parent takes +Z to +X, so undoing its turn takes -X to -Z.
        AssertNear(new Vector3(0, 0, -1), parent.InverseTransformDirection(Vector3.UnitX * -1));
    }

    /// <summary>
    /// Measures the straight distance between the points, not each axis apart. A NaN in either
    /// vector fails the test, because the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
