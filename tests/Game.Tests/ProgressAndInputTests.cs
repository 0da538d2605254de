/*
 * Checks what a player sees and touches around a level: the unlock bar and its confetti, pointer
 * input, the start panel, the run strip, the camera framings, the scrolling sell band and the
 * swipe hint. Each test builds its own GameWorld, advances it by stepping the headless host and
 * disposes it at the end. 60 steps make a second, which ties the expected values to the step
 * counts. Where only the reaction matters, a test emits the event itself instead of playing up to
 * it.
 */
using System.Numerics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class ProgressAndInputTests
{
    /// <summary>
    /// An unlockable counts once the level index is past its start: with (0, 4) and (4, 9), index 4
    /// gives 4 / 4 = 1 from the first, and index 5 gives (5 - 4) / (9 - 4) = 0.2 from the second.
    /// The fraction is not capped, so (0, 4) at index 6 is 1.5. The spin sets in above 0.9, not at
    /// it. 0.3f is slightly more than 0.3, which a percentage rounded up turns into 31.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, float, string, bool> Bars => new()
    {
        // name, unlockables (start, final), level index, fraction, label, background spins
        { "index 4: only the first qualifies", [(0, 4), (4, 9)], 4, 1f, "100%", true },
        { "index 5: the second wins", [(0, 4), (4, 9)], 5, 0.2f, "20%", false },
        { "0.3 shows 31 %", [(0, 10)], 3, 0.3f, "31%", false },
        { "0.9 does not spin", [(0, 10)], 9, 0.9f, "90%", false },
        { "0.91 spins", [(0, 100)], 91, 0.91f, "91%", true },
        { "past the final level stays above 1", [(0, 4)], 6, 1.5f, "150%", true },
        { "no unlockable qualifies", [(3, 9)], 2, 0f, "0%", false },
        { "equal bounds count as reached", [(1, 1)], 2, 1f, "100%", true },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void TheBarFillsToTheFractionOfTheUnlockableInReach(string name, (int, int)[] unlockables, int levelIndex, float fraction, string label, bool spins)
    {
        _ = name;
        using var world = GameWorld.Create(levelCount: levelIndex + 1, unlockables: unlockables);
        if (levelIndex > 0)
        {
            world.Loader.LoadLevelWithIndex(levelIndex);
            // Waiting for playerMoney as well as the index keeps the test from going on before the
            // level's player is set up.
            Assert.True(world.Host.RunUntil(() => world.Loader.CurrentLevelIndex == levelIndex && world.Level.player.playerMoney is not null, 10));
        }

        var progress = world.Level.levelCanvas.GetComponent<LevelProgressController>()!;
        Assert.Equal(fraction, progress.CalculateTargetAnchorMinY());

        world.Game.End(0f);
        // 70 steps are just over a second. The fill must have arrived by then, as the exact
        // comparison leaves no room for an animation still under way.
        world.Host.Step(70);
        Assert.Equal(new Vector2(0f, fraction), progress.targetRectTransform.AnchorMin);
        Assert.Equal(label, progress.progressText!.Text);

        world.Host.Step(130);
        var angle = progress.background.RectTransform.LocalAngle;
        Assert.Equal(spins, MathF.Abs(angle) > 1f);
    }

    /// <summary>
    /// The finals belong to unlockables that start at 0. One final equal to the index is enough (0
    /// and 2 at index 2), while finals on either side of it (1 and 3) play nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2 }, 2, true)]
    [InlineData(new[] { 1, 3 }, 2, false)]
    [InlineData(new[] { 0, 2 }, 2, true)]
    public void ConfettiPlaysOnTheFinalLevelOfAnUnlockable(int[] finals, int levelIndex, bool plays)
    {
        using var world = GameWorld.Create(levelCount: levelIndex + 1, unlockables: finals.Select(f => (0, f)));
        world.Loader.LoadLevelWithIndex(levelIndex);
        Assert.True(world.Host.RunUntil(() => world.Loader.CurrentLevelIndex == levelIndex && world.Level.player.playerMoney is not null, 10));
        var confetti = world.Level.levelCanvas.GetComponentInChildren<ConfettiController>()!;
        var particles = confetti.GetComponent<ParticleSystem>()!;
        Assert.False(particles.IsPlaying);

        EventBus<LevelProgressAnimationDoneEvent>.Emit(world, default);
        Assert.Equal(plays, particles.IsPlaying);
    }

    /// <summary>
    /// Moves are multiplied by 1080 over the screen's width or 9/16 of its height, whichever is
    /// smaller. At 1280 x 720 that is 405, so 9 pixels become 9 * 1080 / 405 = 24; at 540 x 1200
    /// the width is below 675, so 10 pixels become 20.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 10f, 20f)]
    [InlineData(1080, 1920, 10f, 10f)]
    [InlineData(540, 1200, 10f, 20f)]
    [InlineData(1280, 720, 9f, 24f)]
    [InlineData(1080, 960, 9f, 18f)]
    public void MovesAreScaledToTheUprightPartOfTheScreenAs1080PixelsWide(int width, int height, float pixels, float expected)
    {
        using var world = GameWorld.Create();
        world.Host.SetScreenSize(width, height);
        var moves = new List<Vector3>();
        world.Input.Moved += moves.Add;
        world.Host.Pointer.Press(100, 100);
        world.Host.Step();
        world.Host.Pointer.MoveBy(pixels, 0f);
        world.Host.Step();
        Assert.Equal(new Vector3(expected, 0f, 0f), moves[^1]);
    }

    [Fact]
    public void APressWithoutMovementReportsZeroMovesUntilTheReleaseFrame()
    {
        using var world = GameWorld.Create();
        var calls = new List<string>();
        world.Input.Pressed += _ => calls.Add("pressed");
        world.Input.Moved += d => calls.Add(d == Vector3.Zero ? "moved 0" : "moved");
        world.Input.Released += _ => calls.Add("released");

        world.Host.Pointer.Press(10, 10);
        world.Host.Step(3);
        world.Host.Pointer.Release();
        world.Host.Step(2);
        // Three frames held give one press and two zero moves: neither the press frame nor the
        // release frame reports a move.
        Assert.Equal(["pressed", "moved 0", "moved 0", "released"], calls);

        calls.Clear();
        // Down and up before a single step: the press is reported but no release follows, so a
        // listener cannot count on a Released for each Pressed.
        world.Host.Pointer.Press(10, 10);
        world.Host.Pointer.Release();
        world.Host.Step(2);
        Assert.Equal(["pressed"], calls);
    }

    [Fact]
    public void TheFirstPressStartsTheRunAndHidesTheStartPanel()
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 6f });
        Assert.True(world.Ui.startPanel.GameObject.ActiveSelf);
        world.Host.Step(10);
        Assert.Equal(0f, world.Player.Transform.Position.Z);

        world.Press();
        // These 59 steps and the one that Press has to account for make a second, which is 6 units
        // at speed 6.
        world.Host.Step(59);
        Assert.False(world.Ui.startPanel.GameObject.ActiveSelf);
        Assert.Equal(6f, world.Player.Transform.Position.Z, 3);
        Assert.Equal(world.Player.handTransform.Position, world.Player.Cones[0].Transform.Position);
    }

    [Fact]
    public void TheRunStripFillsWithTheShareOfTheTrackCoveredAndSlidesUpAwayNearTheFinish()
    {
        using var world = GameWorld.Create();
        // A player that starts 10 along the track, 60 before the finish line.
        world.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        var finish = new Engine.Core.GameObject("Finish line", world.Level.Transform);
        finish.Transform.Position = new Vector3(0f, 0f, 70f);
        var canvas = new Engine.Core.GameObject("Run canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var strip = new Engine.Core.GameObject("Strip", canvas.Transform).AddComponent<Engine.UI.RectTransform>();
        strip.SizeDelta = new Vector2(1080f, 100f);
        strip.AnchoredPosition = new Vector2(0f, 50f);
        var group = strip.GameObject.AddComponent<Engine.UI.CanvasGroup>();
        var hud = canvas.AddComponent<RunProgressHud>();
        hud.levelText = new Engine.Core.GameObject("Level", strip.Transform).AddComponent<Engine.UI.TextLabel>();
        hud.fill = new Engine.Core.GameObject("Fill", strip.Transform).AddComponent<Engine.UI.RectTransform>();
        hud.player = world.Player;
        hud.finishLine = finish.Transform;
        hud.group = group;
        // This step runs with the player at 10, which becomes the zero of the fill: at 34 the
        // share is (34 - 10) / 60 = 0.4.
        world.Host.Step();

        // Z of the player, then the fill's share, the strip's height and whether it shows: it starts to slide 42 from
        // the finish line and is gone (up by its own height, half of it, and 10 more) 30 from it.
        Assert.Equal("Level 1", hud.levelText.Text);
        // At 34 the player is 36 from the finish, midway between 42 and 30, so the strip is midway
        // from 50 to -60, at -5, and still opaque. At 80, past the line, the share stays at 1.
        foreach (var (z, share, y, alpha) in new[] { (10f, 0f, 50f, 1f), (34f, 0.4f, -5f, 1f), (40f, 0.5f, -60f, 0f), (80f, 1f, -60f, 0f) })
        {
            world.Player.Transform.Position = new Vector3(0f, 0f, z);
            world.Host.Step();
            Assert.Equal(share, hud.fill.AnchorMax.X, 4);
            Assert.Equal(new Vector2(0f, y), strip.AnchoredPosition);
            Assert.Equal(alpha, group.Alpha);
        }
    }

    [Fact]
    public void TheCameraEndsOnTheMoneyStackFraming()
    {
        using var world = GameWorld.Create();
        var rig = new Engine.Core.GameObject("Camera rig").AddComponent<CameraController>();
        // The rig reacts to the bus, so no finish line or money stack has to be built. Positions
        // are compared exactly, so each move must be over within its 20 or 40 steps.
        EventBus<FinishReachedEvent>.Emit(world.Player, default);
        world.Host.Step(20);
        Assert.Equal(new Vector3(0f, 25f, -27f), rig.Transform.LocalPosition);
        Assert.Equal(0f, rig.Transform.LocalEulerAngles.X, 3);
        EventBus<MoneyStackReachedEvent>.Emit(world.Player, default);
        world.Host.Step(40);
        Assert.Equal(new Vector3(0f, 10f, -30f), rig.Transform.LocalPosition);
        Assert.Equal(30f, rig.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void TheBeltScrollsByTheBandSpeedPerSecondOfPlay()
    {
        using var world = GameWorld.Create();
        var band = world.SpawnSellBand(new Vector3(20f, 0f, 0f));
        world.Host.Step();
        var start = band.yOffset;
        var steps = 0;
        // Frames last 1/60 second and fixed steps 0.02, so a frame may hold no fixed step. The
        // loop therefore counts them by the change in FixedTime; 100 are 2 seconds, in which the
        // offset grows by 1.
        while (steps < 100)
        {
            var before = Engine.Loop.Time.FixedTime;
            world.Host.Step();
            steps += (int)MathF.Round((Engine.Loop.Time.FixedTime - before) / 0.02f);
        }

        Assert.Equal(start + 1f, band.yOffset, 3);
        Assert.Equal(new Vector2(0f, band.yOffset), band.meshBand.Materials[1].GetTextureOffset("_BaseMap"));
        // A second band must not share the scrolled material, or moving one band's texture would
        // move the other's.
        Assert.NotSame(band.meshBand.SharedMaterials[1], world.SpawnSellBand(new Vector3(30f, 0f, 0f)).meshBand.Materials[1]);
    }

    [Fact]
    public void OneSwipeHintCycleLastsFadeInThreeMovesFadeOutAndThePause()
    {
        // Fade in 0.5, moves 1 + 2, fade out 0.5, pause 1: five seconds a cycle, then it starts again.
        using var world = GameWorld.Create();
        var go = new Engine.Core.GameObject("Hint");
        // Kept inactive until the durations and targets are set, so that the cycle starts with
        // this test's values.
        go.SetActive(false);
        var group = go.AddComponent<Engine.UI.CanvasGroup>();
        var hint = go.AddComponent<UiSwipeDemonstrator>();
        (hint.fadeInDuration, hint.moveDuration, hint.fadeOutDuration, hint.endWaitDuration) = (0.5f, 1f, 0.5f, 1f);
        (hint.firstMoveTargetX, hint.secondMoveTargetX) = (100f, -100f);
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);

        world.Host.Step(30 + 60);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(100f, go.Transform.LocalPosition.X, 1);
        // The second move takes 120 steps because it runs from 100 to -100, twice the first
        // distance. After 30 steps of fade out and one to spare, the hint waits at 0 in its pause.
        world.Host.Step(120 + 30 + 1);
        Assert.Equal((0f, 0f), (group.Alpha, go.Transform.LocalPosition.X));
        // 60 steps of pause and 15 of the next 30-step fade in, so the alpha must be somewhere
        // between its ends.
        world.Host.Step(60 + 15);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
    }
}
