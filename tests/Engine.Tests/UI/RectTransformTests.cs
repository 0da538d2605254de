/*
 * Pins RectTransform layout to pixel values worked out by hand, next to hit testing, turning and a
 * world-space canvas. Each test sets the window size on its own headless host, builds elements
 * through the shared UI fixtures and reads the screen rectangle back. The tests that change
 * something read the rectangle before and after, so a stale cached layout would show. The expected
 * numbers assume a 1080 by 1920 reference, scaled by the smaller of the two window ratios.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using static Tinmarsh.Engine.Tests.UI.UiFixtures;

namespace Tinmarsh.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the square window the scale is min(1080/1080, 1080/1920) = 0.5625, so 200 by 100 units
    /// become 112.5 by 56.25 pixels, and centring puts the left edge at 540 - 56.25 = 483.75. In
    /// the 1280 by 720 window the scale is 0.375: the band is 37.5 pixels high and its bottom edge
    /// is raised by 37.5, so its top is at 645.
    /// </summary>
    public static TheoryData<string, int, int, Vector4, Vector2, Vector2, Vector2, Rect> LayoutCases => new()
    {
        // what, window, anchors (min x, min y, max x, max y), pivot, anchored position, size delta, expected pixels
        { "centred, reference size", 1080, 1920, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "centred, half size", 540, 960, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(220, 455, 100, 50) },
        { "top-left corner, offset", 540, 960, new(0, 0, 0, 0), new(0, 0), new(10, 20), new(100, 50), new(5, 10, 50, 25) },
        { "bottom-right corner, inset", 1080, 1920, new(1, 1, 1, 1), new(1, 1), new(-10, -10), new(100, 100), new(970, 1810, 100, 100) },
        { "stretched with margins", 1080, 1920, new(0, 0, 1, 1), new(0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1040, 1880) },
        { "stretched with margins, half size", 540, 960, new(0, 0, 1, 1), new(0.5f), Vector2.Zero, new(-40, -40), new(10, 10, 520, 940) },
        { "pivot away from the anchor", 1080, 1920, new(0.5f, 0.5f, 0.5f, 0.5f), new(0, 0), Vector2.Zero, new(100, 100), new(540, 960, 100, 100) },
        { "top band stretched across", 540, 960, new(0, 0, 1, 0), new(0.5f, 0), new(0, 30), new(0, 200), new(0, 15, 540, 100) },
        { "square window: the reference's height must fit", 1080, 1080, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(483.75f, 511.875f, 112.5f, 56.25f) },
        { "square window, stretched", 1080, 1080, new(0, 0, 1, 1), new(0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1080) },
        { "landscape window, top-right", 1920, 1080, new(1, 0, 1, 0), new(1, 0), Vector2.Zero, new(100, 100), new(1863.75f, 0, 56.25f, 56.25f) },
        { "landscape window, the reference's bottom", 1280, 720, new(0.5f, 1, 0.5f, 1), new(0.5f, 1), new(0, -100), new(1000, 100), new(452.5f, 645, 375, 37.5f) },
        { "taller phone, bottom centre", 720, 1600, new(0.5f, 1, 0.5f, 1), new(0.5f, 1), Vector2.Zero, new(300, 100), new(260, 1533.333f, 200, 66.667f) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void LaysOutAgainstTheScaledReferenceResolution(string what, int width, int height, Vector4 anchors, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        _host.SetScreenSize(width, height);
        var element = Element(ScreenCanvas().Transform, sizeDelta, pivot: pivot, position: position, name: what);
        // The cases give separate minimum and maximum anchors, so they are set here once the
        // element exists. Size delta and position must keep their values when the anchors change.
        element.SetAnchors(new Vector2(anchors.X, anchors.Y), new Vector2(anchors.Z, anchors.W));

        AssertRect(expected, element.GetScreenRect());
    }

    [Fact]
    public void NestedLayoutFollowsChangesOfParentWindowAndTransform()
    {
        _host.SetScreenSize(1080, 1920);
        // Stretched over the canvas with a size delta of -100, the panel keeps a margin of 50
        // units on each side.
        var panel = Element(ScreenCanvas().Transform, new Vector2(-100, -100), name: "Panel");
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        var badge = Element(panel.Transform, new Vector2(80, 40), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0), name: "Badge");
        // The badge hangs from the panel's top-right corner at (1030, 50), so its left edge is
        // 1030 - 80 = 950.
        AssertRect(new Rect(950, 50, 80, 40), badge.GetScreenRect());

        panel.AnchoredPosition = new Vector2(10, 0);
        AssertRect(new Rect(960, 50, 80, 40), badge.GetScreenRect());

        _host.SetScreenSize(540, 960);
        // Half the window in both directions halves each number of the previous rectangle.
        AssertRect(new Rect(480, 25, 40, 20), badge.GetScreenRect());

        // The panel shrinks about its own pivot, which moves the badge as well; only the badge's
        // size, halved from 40 by 20, is compared.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var scaled = badge.GetScreenRect();
        Assert.Equal(20f, scaled.Width, 3);
        Assert.Equal(10f, scaled.Height, 3);

        // The badge keeps its local values and now hangs from the canvas corner, free of the
        // panel's margin and scale: 540 - 40 = 500 from the left, 0 from the top.
        badge.Transform.SetParent(panel.Transform.Parent, worldPositionStays: false);
        AssertRect(new Rect(500, 0, 40, 20), badge.GetScreenRect());
    }

    [Fact]
    public void ElementFollowsARectAddedToOrDestroyedOnItsParentObject()
    {
        _host.SetScreenSize(1080, 1920);
        var holder = new GameObject("Holder", ScreenCanvas().Transform);
        var label = Element(holder.Transform, new Vector2(100, 100), name: "Label");

        // Under an object without a rect the element is laid out against the window.
        AssertRect(new Rect(490, 910, 100, 100), label.GetScreenRect());

        // The label has already been laid out once without this rect, so the new component must
        // make it drop that result.
        var frame = holder.AddComponent<RectTransform>();
        frame.SetAnchors(Vector2.Zero, Vector2.Zero);
        frame.Pivot = Vector2.Zero;
        frame.SizeDelta = new Vector2(200, 200);
        // The frame covers (0, 0) to (200, 200), and the label is centred on (100, 100).
        AssertRect(new Rect(50, 50, 100, 100), label.GetScreenRect());

        // Immediate destruction takes effect before the next line reads the layout, with no step
        // of the host between.
        EngineObject.DestroyImmediate(frame);
        AssertRect(new Rect(490, 910, 100, 100), label.GetScreenRect());
    }

    [Fact]
    public void TurnedElementTurnsCounterClockwiseAndHitTestsItsTurnedShape()
    {
        _host.SetScreenSize(1080, 1920);
        var bar = Element(ScreenCanvas().Transform, new Vector2(200, 100));
        bar.LocalAngle = 90;

        Span<Vector2> corners = stackalloc Vector2[4];
        bar.GetScreenCorners(corners);
        // The top-right corner (100 right, 50 up of the centre) turns a quarter counter-clockwise: 50 left, 100 up.
        Assert.True(Vector2.Distance(new Vector2(490, 860), corners[1]) < 0.01f, $"top-right corner at {corners[1]}");
        Assert.Equal(90f, bar.ScreenAngle, 3);
        AssertRect(new Rect(490, 860, 100, 200), bar.GetScreenRect());
        // The first point lies below the unturned bar, which ends at y 1010, and the second lies
        // inside the unturned bar but right of the turned one, which ends at x 590. A test against
        // the unturned shape would get both wrong.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 1050)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(630, 960)));
    }

    [Fact]
    public void WorldSpaceCanvasIsLaidOutAroundItsProjectedPoint()
    {
        _host.SetScreenSize(540, 960);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = new GameObject("Label canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        canvas.Transform.Position = new Vector3(0, 0, 10);
        // The canvas point projects to the window's centre (270, 480), and its 200 by 100 units
        // are drawn at half size around it.
        AssertRect(new Rect(220, 455, 100, 50), canvas.RectTransform.GetScreenRect());
        Assert.True(canvas.IsVisible);

        // The camera has moved past the canvas at depth 10, so the canvas is no longer in front of
        // it.
        camera.Transform.Position = new Vector3(0, 0, 20);
        Assert.False(canvas.IsVisible);
    }
}
