using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Content;

/// <summary>Interface pieces laid out on the 1080 × 1920 reference canvas (y grows downward).</summary>
internal static class UiBuild
{
    /// <summary>A rect child anchored at <paramref name="anchor"/>, placed at <paramref name="position"/> from it, of <paramref name="size"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect child stretched over its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public static Image Image(RectTransform rect, string hex, string texture = "")
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.FromHex(hex);
        image.Texture = texture;
        return image;
    }

    public static TextLabel Text(RectTransform rect, string text, float size, string hex)
    {
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromHex(hex);
        return label;
    }
}
