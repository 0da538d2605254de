/*
 * Checks how the alpha of nested CanvasGroup components combines into one effective opacity. Each
 * test builds a small canvas tree while the headless host in _host is alive, sets Alpha on groups
 * at several levels and reads the combined value back from the lowest element.
 */
using System.Numerics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;
using static Tinmarsh.Engine.Tests.UI.UiFixtures;

namespace Tinmarsh.Engine.Tests.UI;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.8f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void AlphaMultipliesDownTheTree(float canvasAlpha, float panelAlpha, float iconAlpha, float expected)
    {
        var canvas = ScreenCanvas();
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = canvasAlpha;
        var panel = Element(canvas.Transform, new Vector2(100, 100));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = panelAlpha;
        var icon = Element(panel.Transform, new Vector2(10, 10));
        var group = icon.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = iconAlpha;
        var image = icon.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.5f);

        Assert.Equal(expected, group.EffectiveAlpha, 5);
        // The image's own alpha of 0.5 is a further factor: groups of 0.5, 0.8 and 0.5 give 0.2,
        // and the image then shows 0.1. Red stays at 1, so only alpha is scaled.
        Assert.Equal(0.5f * expected, image.EffectiveColor.A, 5);
        Assert.Equal(1f, image.EffectiveColor.R);
    }

    [Fact]
    public void DisabledGroupsDoNotCountAndAlphaStaysInRange()
    {
        var canvas = ScreenCanvas();
        var outer = canvas.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var label = Element(canvas.Transform, new Vector2(10, 10)).GameObject.AddComponent<TextLabel>();
        var inner = label.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 3f;
        Assert.Equal(1f, inner.Alpha);

        // With the outer group off only the inner one counts, clamped from 3 to 1. Were the outer
        // 0.5 still counted, the result would be 0.5.
        outer.Enabled = false;
        Assert.Equal(1f, CanvasGroup.GetEffectiveAlpha(label.Transform));
    }
}
