using System.Numerics;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// Tweens of the UI model, written as calls on it: <c>group.TweenAlpha(1f, 0.5f)</c>. Each targets the UI
/// component, so destroying it kills the tween and <see cref="Tween.KillTarget"/> with it finds the tween.
/// </summary>
public static class UiTweens
{
    /// <summary>The alpha of a canvas group (which multiplies down its subtree).</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration);

    /// <summary>The alpha of an image's colour; the colour channels stay as they are.</summary>
    public static Tween TweenAlpha(this Image image, float end, float duration) =>
        Tween.To(image, static i => i.Color.A, static (i, a) => i.Color = i.Color with { A = a }, end, duration);

    /// <summary>The alpha of a text label's colour.</summary>
    public static Tween TweenAlpha(this TextLabel label, float end, float duration) =>
        Tween.To(label, static l => l.Color.A, static (l, a) => l.Color = l.Color with { A = a }, end, duration);

    /// <summary>The minimum anchor of a rect transform, both components.</summary>
    public static Tween TweenAnchorMin(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchorMin, v => rect.AnchorMin = v, end, duration).SetTarget(rect);

    /// <summary>The maximum anchor of a rect transform, both components.</summary>
    public static Tween TweenAnchorMax(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchorMax, v => rect.AnchorMax = v, end, duration).SetTarget(rect);

    /// <summary>The anchored position of a rect transform.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);
}
