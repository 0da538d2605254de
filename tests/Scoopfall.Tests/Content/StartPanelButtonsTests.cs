/*
 * Checks that the start panel's buttons and the panel's own press to start the run do not get in
 * each other's way. The constructor brings the game to its first level, so the test begins with
 * _ui filled and the panel showing. Tap then presses each button, the open screen's empty part and
 * Back in turn, and RunStarted tells whether a press slipped through to the panel.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.UI;

namespace Scoopfall.Tests.Content;

/// <summary>The shipped start panel: its buttons open their screens, and a press anywhere else still starts the run.</summary>
public sealed class StartPanelButtonsTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);
    private readonly UIController _ui;

    /// <summary>
    /// The window size is set before the boot because the test's fixed press positions are pixels
    /// of a 540 by 960 window.
    /// </summary>
    public StartPanelButtonsTests()
    {
        _host.SetScreenSize(540, 960);
        _host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        _ui = GameObject.FindFirstObjectOfType<UIController>()!;
        _host.Step(5);
    }

    public void Dispose() => _host.Dispose();

    private bool RunStarted => !_ui.startPanel.GameObject.ActiveSelf;

    [Fact]
    public void EachButtonOpensItsScreenAndBackReturnsToAPanelThatStillStartsTheRun()
    {
        (Button Button, UiScreen Screen)[] cases = [(_ui.shopButton!, _ui.shopScreen!), (_ui.collectionButton!, _ui.collectionScreen!), (_ui.settingsButton!, _ui.settingsScreen!)];
        // The rounds share one running game, so each must close its screen before the next button
        // can be pressed.
        foreach (var (button, screen) in cases)
        {
            Tap(button.ScreenCenter.X, button.ScreenCenter.Y);
            Assert.False(RunStarted, $"{button.Name} started the run");
            Assert.Same(screen, UiScreens.Top);

            // A press on the open screen's empty part is the screen's, not the run's.
            Tap(20, 480);
            Assert.False(RunStarted);
            Assert.NotNull(UiScreens.BackTarget);
            var back = UiScreens.BackTarget!.ScreenCenter;
            Tap(back.X, back.Y);
            Assert.Null(UiScreens.Top);
        }

        Tap(270, 480);
        Assert.True(RunStarted);
    }

    private void Tap(float x, float y)
    {
        // A frame after the press and another after the release, so that both are seen.
        _host.Pointer.Press(x, y);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }
}
