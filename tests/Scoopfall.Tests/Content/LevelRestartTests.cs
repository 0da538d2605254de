/*
 * Plays the first level with the bot up to a chosen moment, restarts it, and watches whether
 * anything left from the old run reaches the new one. Event listeners record the frames at which
 * the run passes its stages, and the test waits on those marks or on the game's own state. After
 * the restart the bot is taken off for 240 frames while the level must stay at its start panel. It
 * is then put back to prove that the restarted level can still be completed, exactly once.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tests.Content;

/// <summary>
/// R at the end of the shipped first level, played by the bot: whatever the old run had scheduled (the bills, the
/// end's delay, the cones' jumps, the progress bar, Continue's fade) must not reach the restarted level.
/// </summary>
public sealed class LevelRestartTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);
    /// <summary>
    /// xUnit builds a new instance for each case, so this list and the frame marks below start
    /// afresh every time.
    /// </summary>
    private readonly List<LevelCompletedEvent> _completed = [];
    /// <summary>
    /// -1 means not yet reached; the waits test for zero or more.
    /// </summary>
    private int _finishFrame = -1;
    private int _stackFrame = -1;
    private int _iceCreamFrame = -1;
    private int _completedFrame = -1;

    public LevelRestartTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// For example, money stack, 90, 12 restarts 90 frames after the money stack starts and again
    /// 12 frames later.
    /// </summary>
    public static TheoryData<string, int, int> Moments() => new()
    {
        // moment, frames after it, frames from the first R to a second (0: none)
        { "finish", 25, 0 },
        { "ice cream", 3, 0 },
        { "ice cream", 20, 0 },
        { "money stack", 45, 0 },
        { "money stack", 90, 0 },
        { "money stack", 62, 0 },
        { "end", 20, 0 },
        { "end", 55, 0 },
        { "completed", 20, 0 },
        { "completed", 55, 0 },
        { "continue", 10, 0 },
        { "money stack", 90, 1 },
        { "money stack", 90, 12 },
        { "end", 20, 30 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void RAtTheEndOfALevelRestartsItAndNothingOfTheOldRunCompletesTheNewOne(string moment, int framesAfter, int secondR)
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        // The listeners are in place before the scene loads, so no event of the first run can be
        // missed.
        EventBus<LevelCompletedEvent>.AddListener((_, e) =>
        {
            _completed.Add(e);
            _completedFrame = _host.Frame;
        });
        // Keeps the first finish only, whereas the money stack's mark below moves with every
        // event; the last part of the test relies on that.
        EventBus<FinishReachedEvent>.AddListener((_, _) => _finishFrame = _finishFrame < 0 ? _host.Frame : _finishFrame);
        EventBus<MoneyStackStartEvent>.AddListener((_, _) => _stackFrame = _host.Frame);

        // Past the finish, a cone that leaves the chain with no one taking it has jumped into the giant ice cream.
        EventBus<ConePriceChangedEvent>.AddListener((_, e) =>
        {
            // The finish must already be marked, because a cone knocked off during the run also
            // lowers the price. Losses to an arm or a sale are left out.
            if (_finishFrame >= 0 && _iceCreamFrame < 0 && e.DeltaPrice < 0 && !e.IsArm && !e.IsSell)
            {
                _iceCreamFrame = _host.Frame;
            }
        });
        var bot = new AutoplayPointer();
        _host.InputSource = bot;
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        var game = GameObject.FindFirstObjectOfType<GameController>()!;

        // Each condition is evaluated again as the host runs. The last arm serves continue, which
        // counts as reached once the black screen has begun to show.
        Func<bool> reached = moment switch
        {
            "finish" => () => _finishFrame >= 0,
            "ice cream" => () => _iceCreamFrame >= 0,
            "money stack" => () => _stackFrame >= 0,
            "end" => () => game.IsEnded,
            "completed" => () => _completed.Count > 0,
            _ => () => ui.blackScreen.Color.A > 0.05f,
        };
        Assert.True(_host.RunUntil(reached, 4000), $"the bot never reached the {moment}");
        _host.Step(framesAfter);
        // At completed and continue the list already holds an entry, so later checks compare with
        // this count and not with zero.
        var completedBefore = _completed.Count;
        var savedBefore = PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue;
        // For the earlier moments this proves that the restart comes while the completion is still
        // pending, which is the situation under test.
        Assert.True(moment is "completed" or "continue" || completedBefore == 0, $"the level was completed before R at the {moment}");

        // From here nobody plays: the restarted level must stand at its start panel.
        _host.InputSource = _host.Pointer;
        var oldLevel = game.CurrentLevel;
        var loader = Tinmarsh.Orrery.Common.LevelManagement.LevelServiceLocator.Instance.ActiveLoader!;
        var index = loader.CurrentLevelIndex;
        Restart();
        // The second restart comes while the first may still be settling, as little as one frame
        // later.
        if (secondR > 0)
        {
            _host.Step(secondR);
            Restart();
        }

        var seen = new List<string>();
        // Looking after every frame also catches a success panel that appears and goes away again
        // before the end.
        for (var frame = 0; frame < 240; frame++)
        {
            _host.Step();
            if (ui.successPanel.GameObject.ActiveInHierarchy && !seen.Contains("success panel"))
            {
                seen.Add("success panel");
            }
        }

        Assert.NotSame(oldLevel, game.CurrentLevel);
        // A new current level is not enough; the old one must be destroyed as well.
        Assert.False(oldLevel.Exists());
        Assert.Equal(index, loader.CurrentLevelIndex);
        Assert.Empty(seen);
        Assert.Equal(completedBefore, _completed.Count);
        Assert.Equal(savedBefore, PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);
        Assert.False(game.IsEnded);
        Assert.True(ui.startPanel.GameObject.ActiveInHierarchy, "the restarted level does not wait at its start panel");
        Assert.Equal(0f, ui.blackScreen.Color.A, 3);
        var player = game.CurrentLevel!.player;
        Assert.False(player.IsStarted || player.IsFinished || player.IsEnded);
        // Single also demands that the player holds exactly one cone. Its price must be all the
        // money there is, so a bill paid late by the old run would show up as a surplus.
        Assert.Equal(Assert.Single(player.Cones).priceOfCone, player.playerMoney!.totalMoney);
        Assert.Equal(0f, game.CurrentLevel.levelCanvas.panelCanvasGroup.Alpha);
        Assert.Equal(0, Log.ExceptionCount);

        // And the restarted level plays to its own end, once, with its own money.
        var stackBefore = _stackFrame;
        // The stack's mark may still hold a frame of the old run, or -1 if that run never got so
        // far; either way, only a stack started from here on can exceed it.
        _host.InputSource = bot;
        Assert.True(_host.RunUntil(() => _completed.Count > completedBefore, 4000), "the restarted level was not completed");
        Assert.True(_stackFrame > stackBefore, "the restarted level was completed without its own money stack");
        // A few more frames give a second completion the chance to show itself before the count is
        // checked.
        _host.Step(5);
        Assert.Equal(completedBefore + 1, _completed.Count);
    }

    /// <summary>
    /// Calls the session directly; no key press is simulated.
    /// </summary>
    private static void Restart() => GameSession.RestartLevel();
}
