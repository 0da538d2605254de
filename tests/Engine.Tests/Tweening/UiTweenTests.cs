/*
 * Checks tweens on UI components: alpha of a group and an image, and a rectangle's lower anchor.
 * One test lets all three finish together and looks for channels changed by mistake; the other
 * kills a fade by its target and checks that it stays where it was.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Tests.Tweening;

public sealed class UiTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AlphaAndAnchorTweensReachTheirEndsAndKeepTheOtherChannels()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        // Uses the rectangle already on the panel, if there is one, and adds it only when missing.
        var rect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        group.Alpha = 0f;

        group.TweenAlpha(1f, 0.5f).SetEase(Ease.Linear);
        image.TweenAlpha(0.25f, 0.5f);
        rect.TweenAnchorMin(new Vector2(0f, 0.75f), 0.5f);
        // Fifteen frames of the host's default length are about half of the 0.5 s tween, hence the
        // rounding to two decimals.
        _host.Step(15);
        Assert.Equal(0.5f, group.Alpha, 2);

        _host.Step(30);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        Assert.Equal(new Vector2(0f, 0.75f), rect.AnchorMin);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void KillingByTheImageStopsItsFadeWhereItIs()
    {
        var image = new GameObject("Black").AddComponent<Image>();
        image.Color = Color.Black with { A = 0f };
        image.TweenAlpha(1f, 1f).SetEase(Ease.Linear);
        _host.Step(30);

        Assert.Equal(1, Tween.KillTarget(image, complete: false));
        // Read after the kill: had it completed the fade, this would be 1 and fail the range check
        // below.
        var reached = image.Color.A;
        _host.Step(30);
        Assert.Equal(reached, image.Color.A);
        Assert.InRange(reached, 0.45f, 0.55f);
    }
}
