/*
 * Drives the static focus and screen stacks, a slider and a confirmation dialog through a headless
 * host. The constructor sets the window size and builds one canvas; ButtonAt then places controls
 * on it in canvas units measured from the centre. Keyboard behaviour is tested by calling UiFocus
 * directly, while pointer input is queued on the host and takes effect when the host steps. The
 * order in which controls are created matters, because Tab and the first focus follow it.
 */
using System.Numerics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;
using static Tinmarsh.Engine.Tests.UI.UiFixtures;

namespace Tinmarsh.Engine.Tests.UI;

/// <summary>The focus, the keys' navigation and the open screens, on a 540 × 960 screen (0.5 pixels a canvas unit).</summary>
public sealed class UiFocusTests : IDisposable
{
    /// <summary>
    /// Directions are in screen terms, where y grows downward, so up is negative.
    /// </summary>
    private static readonly Vector2 Up = new(0f, -1f);
    private static readonly Vector2 Down = new(0f, 1f);
    private static readonly Vector2 Left = new(-1f, 0f);
    private static readonly Vector2 Right = new(1f, 0f);

    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = [];

    public UiFocusTests()
    {
        _host.SetScreenSize(540, 960);
        _canvas = ScreenCanvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A button is 200 by 100 units, which is 100 by 50 pixels here. Negative y lies above the
    /// canvas centre.
    /// </summary>
    private Button ButtonAt(string name, float x, float y, Tinmarsh.Engine.Core.Transform? parent = null)
    {
        var rect = Element(parent ?? _canvas.Transform, new Vector2(200, 100), position: new Vector2(x, y), name: name);
        var button = rect.GameObject.AddComponent<Button>();
        button.focusMark = new Tinmarsh.Engine.Core.GameObject(name + " mark", rect.Transform);
        // The mark starts hidden, so a mark seen active later was switched on by the focus.
        button.focusMark.SetActive(false);
        button.OnClick.Add(() => _clicks.Add(name));
        return button;
    }

    [Fact]
    public void TabWalksInDrawingOrderRoundAndBackAndTheMarkFollows()
    {
        var a = ButtonAt("a", 0, -300);
        var b = ButtonAt("b", 0, 0);
        var c = ButtonAt("c", 0, 300);
        // A control that cannot be used is passed over, which is why the third Tab below wraps to
        // a and does not reach c.
        c.Interactable = false;

        Assert.Null(UiFocus.Focused);
        var seen = new List<Selectable?>();
        for (var i = 0; i < 3; i++)
        {
            UiFocus.Next();
            seen.Add(UiFocus.Focused);
        }

        Assert.Equal([a, b, a], seen);
        Assert.True(a.focusMark!.ActiveSelf);
        Assert.False(b.focusMark!.ActiveSelf);
        // Going backwards from the first control wraps to the last usable one, b.
        UiFocus.Next(backwards: true);
        Assert.Same(b, UiFocus.Focused);
        UiFocus.Next(backwards: true);
        Assert.Same(a, UiFocus.Focused);

        // Hidden, it has no focus any more, and Tab starts again from what is seen.
        a.GameObject.SetActive(false);
        Assert.Null(UiFocus.Focused);
        UiFocus.Next();
        Assert.Same(b, UiFocus.Focused);
    }

    [Fact]
    public void ArrowsGoToTheNearestControlThatWayAndStopAtTheEdge()
    {
        // A row of two over a wide one: from the top right, down goes to the wide one below, not across.
        var topLeft = ButtonAt("top left", -250, -200);
        var topRight = ButtonAt("top right", 250, -200);
        var bottom = ButtonAt("bottom", 200, 200);

        // With nothing focused, an arrow does not move but gives the focus to the first control,
        // whatever its direction.
        Assert.True(UiFocus.Move(Right));
        Assert.Same(topLeft, UiFocus.Focused);
        UiFocus.Move(Right);
        Assert.Same(topRight, UiFocus.Focused);
        // A false result means there was nothing further that way, and the focus stays where it
        // was instead of wrapping.
        Assert.False(UiFocus.Move(Right));
        Assert.Same(topRight, UiFocus.Focused);
        UiFocus.Move(Down);
        Assert.Same(bottom, UiFocus.Focused);
        UiFocus.Move(Up);
        // From x 200, the button at 250 is much nearer than the one at -250, so up returns to the
        // right-hand one.
        Assert.Same(topRight, UiFocus.Focused);
        UiFocus.Move(Left);
        Assert.Same(topLeft, UiFocus.Focused);
    }

    [Fact]
    public void EnterPressesTheFocusedControlElseOnlyOneMarkedToGoFirst()
    {
        var other = ButtonAt("other", 0, -300);
        var next = ButtonAt("continue", 0, 300);
        // Having usable buttons is not enough: with no focus and none marked, Enter has no target.
        Assert.Null(UiFocus.SubmitTarget);

        next.TakesFocusFirst = true;
        Assert.Same(next, UiFocus.SubmitTarget);
        // Actual focus outranks the mark, which still stands on the other button.
        UiFocus.Focus(other);
        Assert.Same(other, UiFocus.SubmitTarget);
    }

    [Fact]
    public void AnOpenScreenHoldsTheFocusAndClosingGivesItBack()
    {
        var opener = ButtonAt("opener", 0, -600);
        var screenRoot = Element(_canvas.Transform, new Vector2(1080, 1920), name: "Screen");
        var screen = screenRoot.GameObject.AddComponent<UiScreen>();
        var first = ButtonAt("first", 0, 0, screenRoot.Transform);
        var back = ButtonAt("back", 0, 400, screenRoot.Transform);
        screen.backButton = back;
        // The screen begins hidden, so the active state checked after opening is the work of Open.
        screenRoot.GameObject.SetActive(false);
        UiFocus.Focus(opener);

        UiScreens.Open(screen);

        Assert.True(screenRoot.GameObject.ActiveSelf);
        Assert.Same(first, UiFocus.Focused);
        Assert.Same(back, UiScreens.BackTarget);
        // Three steps go right round the screen's two buttons, so the opener would turn up if Tab
        // could leave the screen.
        for (var i = 0; i < 3; i++)
        {
            UiFocus.Next();
            Assert.NotSame(opener, UiFocus.Focused);
        }

        Assert.True(UiScreens.Close(screen));
        Assert.False(screenRoot.GameObject.ActiveSelf);
        Assert.Same(opener, UiFocus.Focused);
        Assert.Null(UiScreens.BackTarget);
        // With no screen open there is nothing to close, and the call reports that by returning
        // false.
        Assert.False(UiScreens.CloseTop());
    }

    [Fact]
    public void ASliderFollowsTheDragAndStepsWithTheArrows()
    {
        // Track 400 units wide in the middle: pixels 170 to 370 across.
        var track = Element(_canvas.Transform, new Vector2(400, 60), name: "Track");
        var fill = Element(track.Transform, Vector2.Zero, name: "Fill");
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fill = fill;
        var values = new List<float>();
        slider.Changed.Add(values.Add);
        _host.Step();

        _host.Pointer.Press(220, 480);
        _host.Step();
        // The value is the pointer's share of the track: (220 - 170) / 200 = 0.25. The later move
        // to 320 gives 0.75.
        Assert.Equal(0.25f, slider.Value, 3);
        _host.Pointer.MoveTo(320, 480);
        _host.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        // The pointer is now off the track and outside the window, yet the held drag still drives
        // the slider, and the value stops at 1.
        _host.Pointer.MoveTo(900, 100);
        _host.Step();
        Assert.Equal(1f, slider.Value);
        _host.Pointer.Release();
        _host.Step();
        // Back over the track but with the button released, the pointer must no longer move the
        // value.
        _host.Pointer.MoveTo(200, 480);
        _host.Step();
        Assert.Equal(1f, slider.Value);

        UiFocus.Focus(slider);
        Assert.False(slider.TakesSubmit);
        Assert.True(UiFocus.Move(Left));
        Assert.Equal(0.9f, slider.Value, 3);
        Assert.True(UiFocus.Move(Right));
        // The second step finds the slider already full. It still counts as handled, so the focus
        // does not jump to another control.
        Assert.True(UiFocus.Move(Right));
        Assert.Equal(1f, slider.Value);
        // Only real changes are reported: 1 appears once after 0.9 although two steps to the right
        // were made. Rounding hides float error in the steps.
        Assert.Equal([0.25f, 0.75f, 1f, 0.9f, 1f], values.Select(v => MathF.Round(v, 3)));
        Assert.Same(slider, UiFocus.Focused);
    }

    [Fact]
    public void ConfirmationRunsItsStepOnlyOnYesAndOnce()
    {
        var root = Element(_canvas.Transform, new Vector2(1080, 1920), name: "Dialog");
        var dialog = root.GameObject.AddComponent<ConfirmDialog>();
        dialog.screen = root.GameObject.AddComponent<UiScreen>();
        dialog.yesButton = ButtonAt("yes", -250, 0, root.Transform);
        dialog.noButton = ButtonAt("no", 250, 0, root.Transform);
        dialog.screen.backButton = dialog.noButton;
        root.GameObject.SetActive(false);
        var done = 0;

        dialog.Ask("Sure?", () => done++);
        // The focus starts on the refusing button although the other was created first, so a hasty
        // Enter does not confirm.
        Assert.Same(dialog.noButton, UiFocus.Focused);
        Tap(dialog.noButton);
        Assert.Equal(0, done);
        Assert.False(dialog.IsAsking);

        dialog.Ask("Sure?", () => done++);
        Tap(dialog.yesButton);
        // A second yes after the dialog has been answered must do nothing, which leaves the count
        // at 1.
        dialog.AnswerYes();
        Assert.Equal(1, done);
        Assert.False(root.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Press and release are both queued before the one step, so a whole click must be recognised
    /// within a single frame.
    /// </summary>
    private void Tap(Selectable control)
    {
        var at = control.ScreenCenter;
        _host.Pointer.Press(at.X, at.Y);
        _host.Pointer.Release();
        _host.Step();
    }
}
