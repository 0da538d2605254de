/*
 * Checks the camera's world-to-screen projection, its inverse ray and the choice of the main
 * camera. Every test runs on a 540 by 960 screen set in the constructor, so the expected pixels
 * are measured from the centre at (270, 480), with y growing downwards. Cameras are created after
 * the host and registered simply by being added to an object.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// For x = 1 the pixel is 270 + 270 × 0.30792 = 353.14, and for y = 1 it is 480 - 480 × 0.17321
    /// = 396.86. The last case lies behind the camera and keeps its negative depth.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 270, 480, 10)]
    // tan(30°) × aspect (540 / 960) = 0.32476 at unit depth, so x = 1 at depth 10 is 0.30792 of the half-width right of centre.
    [InlineData(1, 0, 10, 353.14, 480, 10)]
    [InlineData(-1, 0, 10, 186.86, 480, 10)]
    // Up is toward the top of the window: 0.1 / tan(30°) = 0.17321 of the half-height.
    [InlineData(0, 1, 10, 270, 396.86, 10)]
    [InlineData(0, 0, -5, 270, 480, -5)]
    public void ProjectsWithPerspectiveLookingAlongZ(float x, float y, float z, float screenX, float screenY, float depth)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();

        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(screenX, p.X, 1);
        Assert.Equal(screenY, p.Y, 1);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void MovedAndTurnedCameraProjectsFromItsOwnView()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(5, 2, 0);
        // A yaw of 90 degrees turns forward to +X and right to -Z, so the point at z = -1 is ten
        // units ahead and one to the right.
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);

        var ahead = camera.WorldToScreenPoint(new Vector3(15, 2, 0));
        var toItsRight = camera.WorldToScreenPoint(new Vector3(15, 2, -1));

        Assert.Equal(270f, ahead.X, 2);
        Assert.Equal(480f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(toItsRight.X > 300f, $"a point to the camera's right projected at x {toItsRight.X}");

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(toItsRight.X, toItsRight.Y));
        // Measuring from the ray's own origin keeps the check valid wherever along the line of
        // sight the ray starts.
        var expected = Vector3.Normalize(new Vector3(15, 2, -1) - origin);
        Assert.True(Vector3.Distance(expected, direction) < 1e-3f, $"ray {direction}, expected {expected}");
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraElseTheFirstCamera()
    {
        var first = new GameObject("First").AddComponent<Camera>();
        // Created second, so only its tag can put it ahead of the first camera.
        var tagged = new GameObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // The tagged camera is still disabled, so deactivating this object leaves no camera to
        // choose.
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
