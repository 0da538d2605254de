/*
 * Drives buttons on a headless screen with a simulated pointer and checks which of them receive a
 * click, and what a click sets off. CentreButton places buttons on the same spot and logs their
 * names, so the order in the click list shows which one was on top at each tap.
 */
using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;
using static Tinmarsh.Engine.Tests.UI.UiFixtures;

namespace Tinmarsh.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ButtonTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>A 200 × 100 (reference units) button in the middle: pixels 220..320 by 455..505 at 540 × 960.</summary>
    private readonly List<string> _clicks = [];

    private Button CentreButton(Canvas canvas, string name = "Button")
    {
        var button = Element(canvas.Transform, new Vector2(200, 100), name: name).GameObject.AddComponent<Button>();
        button.OnClick.Add(() => _clicks.Add(name));
        return button;
    }

    /// <summary>
    /// The rows are: a click at the centre, a drag between opposite corners that stays inside, a
    /// release outside, a press outside, and both outside, 15 pixels past the edge at 505.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 270, 480, 1)]
    [InlineData(221, 456, 319, 504, 1)]
    [InlineData(270, 480, 400, 480, 0)]
    [InlineData(100, 480, 270, 480, 0)]
    [InlineData(270, 520, 270, 520, 0)]
    public void ClickNeedsDownAndUpInside(float downX, float downY, float upX, float upY, int expectedClicks)
    {
        CentreButton(ScreenCanvas());
        _host.Step();

        _host.Pointer.Press(downX, downY);
        _host.Step();
        _host.Pointer.MoveTo(upX, upY);
        _host.Step();
        // The press alone must not click; only the release may.
        Assert.Empty(_clicks);
        _host.Pointer.Release();
        _host.Step(2);

        Assert.Equal(expectedClicks, _clicks.Count);
    }

    [Fact]
    public void TopmostButtonTakesTheClick()
    {
        // The high canvas is created first, so only its sort order can put it on top.
        var high = ScreenCanvas("High", sortOrder: 5);
        var low = ScreenCanvas("Low", sortOrder: 0);
        CentreButton(high, "high");
        CentreButton(low, "low");
        // Covers the same rectangle as "low" and was added later to the same canvas, which puts it
        // in front.
        var overlay = CentreButton(low, "low overlay");
        _host.Step();

        Tap();
        high.GameObject.SetActive(false);
        Tap();
        // A button that is not interactable does not block the tap, which goes to the one behind
        // it.
        overlay.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap();

        Assert.Equal(["high", "low overlay", "low"], _clicks);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        var button = CentreButton(ScreenCanvas());
        // Placed first, so the logging callback only runs if the exception does not end the loop
        // over the list.
        button.OnClick.Insert(0, () => throw new InvalidOperationException("broken handler"));
        _host.Step();

        Tap();

        Assert.Equal(["Button"], _clicks);
        Assert.Contains(_host.LogCapture.Entries, e => e.Message.Contains("broken handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// Press and release fall within one frame, which must still count as a click. The result is
    /// there on return.
    /// </summary>
    private void Tap()
    {
        _host.Pointer.Press(270, 480);
        _host.Pointer.Release();
        _host.Step();
    }

    [Fact]
    public void EveryClickPlaysTheClickSoundOnceTheGameHasChosenOne()
    {
        var button = CentreButton(ScreenCanvas());
        var click = new SoundId(3);
        _host.Step();
        Tap();
        Assert.Equal(0, AudioSystem.PlayedCount);

        Button.ClickSound = click;
        Tap();
        // A click made from code plays the sound as well, so together with the tap the count is 2.
        // The tap before a sound was chosen adds nothing.
        button.Click();

        Assert.Equal(2, AudioSystem.PlayedCountOf(click));
    }
}
