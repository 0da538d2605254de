/*
 * Builds the canvases and elements that the UI tests share, and compares rectangles within a
 * tolerance. ScreenCanvas makes the root, whose Transform is then passed to Element as the parent.
 * A HeadlessHost is created by the tests beforehand.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tests.UI;

internal static class UiFixtures
{
    public static Canvas ScreenCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A UI element under <paramref name="parent"/>, centred on its anchor point unless told otherwise.</summary>
    public static RectTransform Element(Transform parent, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2? position = null, string name = "Element")
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        // Both anchors get the same point, so the anchor box is empty and the size delta is the
        // element's size. A test that stretches an element calls SetAnchors afterwards.
        rect.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        var close = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
