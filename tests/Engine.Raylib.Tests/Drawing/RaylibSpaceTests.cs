/*
 * Checks that RaylibSpace's conversion into raylib's coordinates agrees with the engine's own
 * maths. One theory converts a world matrix and a local point, and needs the vertex to land where
 * the engine's world position lands once converted. The other projects a world point both through
 * a Camera and through raylib's view of that camera, and compares the pixels. Angles pass through
 * a Transform in both, so the engine's Euler convention is under test as well.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Raylib.Drawing;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Raylib.Tests.Drawing;

public sealed class RaylibSpaceTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Transforms => new()
    {
        // scale, Euler degrees (our convention), translation, local point
        { Vector3.One, Vector3.Zero, new(3f, 0.5f, 2f), new(0.5f, 0.5f, 0.5f) },
        { new(1f, 2f, 3f), new(0f, 40f, 0f), new(-4f, 1f, 9f), new(1f, -1f, 0.25f) },
        { new(0.5f, 1f, 1f), new(30f, -60f, 110f), new(0f, 0f, -6f), new(-0.2f, 0.9f, 1f) },
        { new(2f, 2f, 2f), new(90f, 180f, 0f), new(1f, 2f, 3f), new(0f, 0f, 1f) },
    };

    [Theory, MemberData(nameof(Transforms))]
    public void A_converted_world_matrix_puts_vertices_where_our_world_matrix_does(Vector3 scale, Vector3 euler, Vector3 translation, Vector3 local)
    {
        // System.Numerics multiplies row vectors, so this reads left to right: scale, then rotate,
        // then move. In another order the translation would be scaled or rotated too.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotation(euler)) * Matrix4x4.CreateTranslation(translation);
        var converted = RaylibSpace.ToRaylib(world);

        // raylib multiplies column vectors, which is the row-vector product with the transpose.
        var drawn = Vector3.Transform(RaylibSpace.ToRaylib(local), Matrix4x4.Transpose(converted));
        // The expected point is moved first and converted after; the drawn one is converted first
        // and moved after. Both routes must meet.
        AssertNear(RaylibSpace.ToRaylib(Vector3.Transform(local, world)), drawn);

        // A mirror would flip every triangle's winding and cull the outsides away.
        Assert.Equal(MathF.Sign(world.GetDeterminant()), MathF.Sign(converted.GetDeterminant()));
    }

    [Theory]
    // camera position, camera Euler degrees, world point
    [InlineData(0f, 6.4f, -5.2f, 36f, 0f, 0f, 1.9f, 0.5f, 1.6f)]
    [InlineData(0f, 6.4f, -5.2f, 36f, 0f, 0f, -1.9f, 0.8f, 5f)]
    [InlineData(2f, 1f, 0f, 10f, -30f, 0f, -1f, 1.5f, 6f)]
    [InlineData(-3f, 4f, 2f, 20f, 120f, 15f, 2f, 2f, 1f)]
    public void Raylib_sees_a_world_point_at_the_pixel_our_camera_projects_it_to(float cx, float cy, float cz, float pitch, float yaw, float roll, float px, float py, float pz)
    {
        using var host = new HeadlessHost();
        // Set before either projection, because raylib is handed Screen.Width and Screen.Height
        // below and the two must work on the same 540 by 960 pixels.
        host.SetScreenSize(540, 960);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(cx, cy, cz);
        go.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var point = new Vector3(px, py, pz);

        var ours = camera.WorldToScreenPoint(point);
        // Behind the camera a projection can still yield a pixel, and agreement there would prove
        // nothing.
        Assert.True(ours.Z > 0f, "the case should put the point in front of the camera");
        var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.ToRaylib(point), SceneDrawer.ViewOf(camera), Screen.Width, Screen.Height);

        Assert.True(Vector2.Distance(new Vector2(ours.X, ours.Y), raylib) < 0.05f, $"our camera puts it at {ours.X},{ours.Y}; raylib at {raylib}");
    }

    private static Quaternion Rotation(Vector3 euler)
    {
        // Setting EulerAngles and reading Rotation back leaves the order of the axes to the engine
        // instead of restating it here.
        var t = new GameObject("t").Transform;
        t.EulerAngles = euler;
        return t.Rotation;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
