/*
 * Follows a level from the finish to the next level: the money stack, the end sequence with its
 * canvas and success panel, the fade to black, and the cones that jump into the end ice cream. A
 * test builds a GameWorld, adds listeners to the event bus, then starts a step by emitting an
 * event, calling the game or interface controller, or placing a tagged trigger. Time moves only as
 * the host is stepped, so the frame counts are part of what is tested; 60 frames make a second
 * unless a test sets FrameDelta. Listeners must be added before the step that emits.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Tests;

public sealed class LevelEndTests
{
    /// <summary>
    /// Two money buy one bill, rounded down: 7 reveals 3 and 1 reveals none. A debt of -7 also
    /// reveals none, and 1000 stops at the 40 bills there are.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 3)]
    [InlineData(1, 10, 0)]
    [InlineData(-7, 10, 0)]
    [InlineData(1000, 40, 40)]
    public void TheMoneyStackRevealsOneBillPerTwoMoneyThenEndsTheLevelOnce(int money, int bills, int expectedRevealed)
    {
        MoneyStackController stack = null!;
        using var world = GameWorld.Create(addToLevel: level => stack = level.AddMoneyStack(new Vector3(0f, 0f, 50f), bills));
        // The callback ran on the level template; the stack to watch is the one in the level now
        // being played.
        stack = world.Level.GetComponentInChildren<MoneyStackController>()!;
        var completions = new List<LevelCompletedEvent>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completions.Add(e));

        EventBus<MoneyStackStartEvent>.Emit(world.Player, new MoneyStackStartEvent(money));
        // A second before the first bill, a frame per bill and one over, a second until the end,
        // and five frames to spare: 60 + 4 + 60 + 5 = 129 for three bills.
        world.Host.Step(60 + (expectedRevealed + 1) + 60 + 5);

        var revealed = Enumerable.Range(0, bills).Count(i => stack.Transform.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(expectedRevealed, revealed);
        Assert.True(world.Game.IsEnded);
        var completion = Assert.Single(completions);
        Assert.True(completion.IsSuccess);
        // With no bill revealed there is no top bill to stand on, and the index would be -1.
        // Otherwise the player ends one unit above the last revealed bill.
        if (expectedRevealed > 0)
        {
            var top = stack.Transform.GetChild(expectedRevealed - 1).Position;
            Assert.Equal(top + new Vector3(0f, 1f, 0f), world.Player.Transform.Position);
        }
    }

    [Fact]
    public void TheBillsComeOnePerFrameAfterASecond()
    {
        using var world = GameWorld.Create(addToLevel: level => level.AddMoneyStack(new Vector3(0f, 0f, 50f), 5));
        var shownAt = new List<int>();
        EventBus<MoneyStackWipEvent>.AddListener((_, _) => shownAt.Add(world.Host.Frame));
        // Taken before the emit, so that the wait is counted from the request. Ten money gives
        // exactly the five bills of the stack.
        var start = world.Host.Frame;

        EventBus<MoneyStackStartEvent>.Emit(world.Player, new MoneyStackStartEvent(10));
        world.Host.Step(70);

        Assert.Equal(5, shownAt.Count);
        Assert.InRange(shownAt[0] - start, 60, 62);
        // Pairs each frame number with the next one: five bills leave four gaps, each a single
        // frame.
        Assert.Equal([1, 1, 1, 1], shownAt.Zip(shownAt.Skip(1), (a, b) => b - a));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void TheBillsComeSixtyASecondAtAnyFrameRate(int fps)
    {
        // At 30 frames a second two bills fall due in one frame, and at 240 one falls due every
        // fourth frame, so counting a bill per frame would fail both cases.
        using var world = GameWorld.Create(addToLevel: level => level.AddMoneyStack(new Vector3(0f, 0f, 50f), 12));
        world.Host.FrameDelta = 1f / fps;
        var shownAt = new List<float>();
        EventBus<MoneyStackWipEvent>.AddListener((_, _) => shownAt.Add(Engine.Loop.Time.TimeSinceStart));

        EventBus<MoneyStackStartEvent>.Emit(world.Player, new MoneyStackStartEvent(24));
        // One and a half seconds cover the second of waiting and the 11 / 60 s, about 0.18 s,
        // between the first and the last of twelve bills.
        world.Host.Step((int)(1.5f * fps));

        Assert.Equal(12, shownAt.Count);
        var first = shownAt[0];
        for (var i = 1; i < shownAt.Count; i++)
        {
            // Each bill within a frame of its time, one sixtieth of a second after the one before.
            Assert.InRange(shownAt[i] - first - (i / 60f), -1f / fps - 0.001f, 1f / fps + 0.001f);
        }
    }

    [Fact]
    public void TwoEndCallsStartOneSequenceAndTheScoreIsReadAfterTheDelay()
    {
        using var world = GameWorld.Create();
        var order = new List<string>();
        EventBus<LevelCanvasActivatedEvent>.AddListener((_, _) => order.Add("canvas"));
        EventBus<LevelProgressAnimationDoneEvent>.AddListener((_, _) => order.Add("progress done"));
        EventBus<LevelCompletedEvent>.AddListener((_, e) => order.Add("completed " + e.Score));

        world.Game.End(1f);
        // The second request comes while the first one's delay runs; a second sequence would show
        // as a repeated entry in the order list.
        world.Game.End(1f);
        world.Host.Step(30);

        // Money earned during the delay still counts.
        EventBus<ConePriceChangedEvent>.Emit(world.Player.Cones[0], new ConePriceChangedEvent(6, IsArm: false, IsSell: false, IsFinish: false));
        world.Host.Step(40);
        // The player starts with 1 money, and the 6 earned half a second into the delay make 7. A
        // score read at the call to End would be 1.
        Assert.Equal(["canvas", "completed 7"], order);
        Assert.True(world.Ui.successPanel.GameObject.ActiveSelf);
        // The panel is up, but its first child waits for the progress bar to be done.
        Assert.False(world.Ui.successPanel.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(1f, world.Level.levelCanvas.panelCanvasGroup.Alpha);

        // The bar fills after 0.5 s for 0.5 s; then the success panel's first child shows.
        world.Host.Step(65);
        Assert.Equal(["canvas", "completed 7", "progress done"], order);
        Assert.True(world.Ui.successPanel.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEndOfTheRunARestartLeavesDoesNotEndTheRestartedLevel(bool endBeforeRestart)
    {
        using var world = GameWorld.Create();
        var completions = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, _) => completions++);
        var old = world.Level;

        // Either the end's delay is running when R comes, or the old run's money stack asks for its end in the
        // frame between R and the load.
        if (endBeforeRestart)
        {
            // Half of the one-second delay has run when the restart comes, so an end is still
            // pending.
            world.Game.End(1f);
            world.Host.Step(30);
        }

        world.Loader.ReloadCurrentLevel();
        world.Game.End(0.5f);
        Assert.True(world.Host.RunUntil(() => !ReferenceEquals(world.Game.CurrentLevel, old), 10), "the level did not restart");
        // Two seconds outlast both the 1 s and the 0.5 s delay, so an end left over from the old
        // run would have shown by now.
        world.Host.Step(120);

        Assert.Equal(0, completions);
        Assert.False(world.Game.IsEnded);
        Assert.False(world.Ui.successPanel.GameObject.ActiveSelf);

        // The restarted level ends by its own request.
        world.Game.End(0f);
        world.Host.Step(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void WithoutAProgressLabelTheDoneEventArrivesInsideTheCanvasActivationBeforeThePanelShows()
    {
        using var world = GameWorld.Create();
        var progress = world.Level.levelCanvas.GetComponent<UI.LevelProgressController>()!;
        progress.progressText = null;
        // Starts as true so that the False check below also fails if the done event does not
        // arrive at all.
        var panelShownAtDone = true;
        EventBus<LevelProgressAnimationDoneEvent>.AddListener((_, _) => panelShownAtDone = world.Ui.successPanel.GameObject.ActiveSelf);

        world.Game.End(0f);
        world.Host.Step(2);

        Assert.False(panelShownAtDone);
        Assert.True(world.Ui.successPanel.GameObject.ActiveSelf);
        // The done event came before the panel was shown, and the child must still appear;
        // otherwise the player could not go on.
        Assert.True(world.Ui.successPanel.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void ContinueFadesToBlackLoadsTheNextLevelAndFadesBackOnceTheOldOneIsGone()
    {
        using var world = GameWorld.Create(levelCount: 2);
        var first = world.Level;
        var firstCone = world.Player.Cones[0];
        // The obstacle knocks the cone off the chain, and it becomes a child of the level. That is
        // why it must be gone together with the old level further down.
        world.SpawnTrigger(Tags.Obstacle, firstCone.Transform.Position);
        world.Host.Step(3);
        Assert.Same(first.Transform, firstCone.Transform.Parent);

        world.Game.End(0f);
        world.Host.Step(2);
        world.Ui.Load();
        world.Host.Step(30);
        Assert.Equal(1f, world.Ui.blackScreen.Color.A, 3);

        Assert.True(world.Host.RunUntil(() => !ReferenceEquals(world.Game.CurrentLevel, first), 30));
        Assert.False(world.Game.IsEnded);
        Assert.True(world.Ui.startPanel.GameObject.ActiveSelf);
        Assert.False(world.Ui.successPanel.GameObject.ActiveSelf);
        // Leaves time after the switch for the old level to be destroyed and the black screen to
        // clear.
        world.Host.Step(50);
        Assert.False(first.Exists());
        Assert.False(firstCone.Exists());
        Assert.Equal(0f, world.Ui.blackScreen.Color.A, 3);
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(20)]
    public void TapsOnContinueAfterTheFirstAreIgnoredUntilTheNextLevelIsReady(int framesApart)
    {
        // Three levels leave room for a mistake to show: if the second tap counted, a load of
        // level 2 would follow at once. The taps come in the same frame, or 6 or 20 frames apart.
        using var world = GameWorld.Create(levelCount: 3);
        var started = new List<int>();
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) => started.Add(e.CurrentLevelIndexAfterLoad));

        world.Game.End(0f);
        world.Host.Step(2);
        world.Ui.Load();
        world.Host.Step(framesApart);
        world.Ui.Load();
        world.Host.Step(120);

        Assert.Equal([1], started);
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
        Assert.DoesNotContain(world.Host.LogCapture.Entries, e => e.Level >= LogLevel.Error);

        // The next level's panels are reset, and the control works again.
        world.Game.End(0f);
        world.Host.Step(2);
        world.Ui.Load();
        world.Host.Step(120);
        Assert.Equal([1, 2], started);
    }

    [Fact]
    public void ABlackScreenFadeTurnedBackHalfWayGoesDownFromWhereItWas()
    {
        using var world = GameWorld.Create();
        world.Ui.ToggleBlackScreen(true, 1f);
        world.Host.Step(30);
        var halfWay = world.Ui.blackScreen.Color.A;
        // The range is wide because only a fade under way is needed here, not a particular curve.
        Assert.InRange(halfWay, 0.3f, 0.9f);

        world.Ui.ToggleBlackScreen(false, 0.5f);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            world.Host.Step();
            seen.Add(world.Ui.blackScreen.Color.A);
        }

        // A fade that restarted from full black would jump above the half-way value in its first
        // frame. From there the alpha may only fall, and 40 frames cover the 30 that the half
        // second takes.
        Assert.True(seen[0] <= halfWay);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void TheFinishCentresTheHandAndStopsInputAndTheMoneyStackEndsTheRun()
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 10f, FinishMoveSpeed = 6f });
        // The hand is moved to one side so that its return to x 0 at the finish can be seen.
        world.Player.handTransform.LocalPosition = new Vector3(1f, 0f, 0f);
        var finishes = 0;
        var stacks = new List<int>();
        EventBus<FinishReachedEvent>.AddListener((_, _) => finishes++);
        EventBus<MoneyStackStartEvent>.AddListener((_, e) => stacks.Add(e.Money));
        world.Press();
        world.SpawnTrigger(Tags.Finish, new Vector3(0f, 0f, 3f), size: 2f);

        Assert.True(world.Host.RunUntil(() => world.Player.IsFinished, 60));
        Assert.True(finishes >= 1);
        world.Host.Step(10);
        Assert.Equal(0f, world.Player.handTransform.LocalPosition.X);
        Assert.Equal(6f, world.Player.CurrentMoveSpeed);

        var height = world.Player.Transform.Position.Y;
        world.SpawnTrigger(Tags.MoneyStack, world.Player.Transform.Position + new Vector3(0f, 0f, 1f), size: 1f);
        Assert.True(world.Host.RunUntil(() => world.Player.IsEnded, 60));
        Assert.False(world.Player.IsStarted);
        // The stack is given the player's money, which is still the starting 1.
        Assert.Equal([1], stacks);
        var z = world.Player.Transform.Position.Z;
        // The run has ended, so ten more frames must not carry the player forward.
        world.Host.Step(10);
        Assert.Equal(z, world.Player.Transform.Position.Z);

        // The hand hops up onto the stack and its look turns over half a second.
        world.Host.Step(30);
        Assert.Equal(height + 0.6f, world.Player.Transform.Position.Y, 4);
        var turned = world.Player.Transform.GetChild(1).GetChild(0).LocalRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Engine.Core.EulerAngles.ToQuaternion(new Vector3(-90f, 90f, 90f)), turned)) > 0.9999f, $"turned to {turned}");
    }

    [Fact]
    public void AMoneyStackContactBeforeTheRunStartsEmitsButChangesNothing()
    {
        using var world = GameWorld.Create();
        var reached = 0;
        EventBus<MoneyStackReachedEvent>.AddListener((_, _) => reached++);
        // The trigger lies right on the hand, but Press has not been called, so the run has not
        // started.
        world.SpawnTrigger(Tags.MoneyStack, world.Player.handTransform.Position);
        world.Host.Step(3);
        Assert.True(reached >= 1);
        Assert.False(world.Player.IsEnded);
    }

    [Fact]
    public void AConeAtTheEndJumpsIntoASlotAndWithoutAnEndIceCreamIsKnockedOff()
    {
        using var world = GameWorld.Create(addToLevel: level => level.AddEndIceCream(new Vector3(0f, 0f, 20f), 3));
        var chain = world.BuildChain(2);
        world.SpawnTrigger(Tags.End, chain[1].Transform.Position);
        world.Host.Step(3);
        var iceCream = Engine.Core.GameObject.FindWithTag(Tags.EndIceCream)!;
        // Three slots less one: the slot that the cone jumps to is no longer a child of the ice
        // cream, so the next cone cannot take it.
        Assert.Equal(2, iceCream.Transform.ChildCount);
        Assert.True(chain[1].Flying && chain[1].Picked);
        world.Host.Step(40);
        // The jump lasts half a second, so after 40 more frames the cone has landed. It keeps both
        // flags in its slot.
        Assert.True(chain[1].Flying && chain[1].Picked);

        // Removed at once, so that the ice cream is already gone when the next cone meets its
        // trigger.
        Engine.Core.EngineObject.DestroyImmediate(iceCream);
        world.SpawnTrigger(Tags.End, chain[0].Transform.Position);
        world.Host.Step(3);
        Assert.Empty(world.Player.Cones);
        Assert.True(chain[0].Flying);
        Assert.True(world.Host.LogCapture.Contains(Engine.Diagnostics.LogLevel.Warning, "ConeBehaviour: No active object tagged \"EndIceCream\" with a child slot was found; the cone is knocked off instead."));
        // Unlike a cone in a slot, a knocked-off cone loses its Picked flag.
        Assert.True(world.Host.RunUntil(() => !chain[0].Picked, 60));
    }

    [Fact]
    public void TheFirstConeOfTheChainJumpsIntoTheEndIceCreamRatherThanStayingOnTheHand()
    {
        using var world = GameWorld.Create(addToLevel: level => level.AddEndIceCream(new Vector3(0f, 0f, 20f), 3));
        var first = Assert.Single(world.Player.Cones);
        var iceCream = Engine.Core.GameObject.FindWithTag(Tags.EndIceCream)!;
        // Noted before the jump, because a taken slot leaves the ice cream's children. The cone
        // may land in whichever slot it chooses.
        var slots = Enumerable.Range(0, 3).Select(i => iceCream.Transform.GetChild(i).Position).ToList();
        world.Press();

        world.SpawnTrigger(Tags.End, first.Transform.Position);
        world.Host.Step(60);

        // The cone is still the chain's first entry while it flies; the hand must not pull it back.
        Assert.Same(first, Assert.Single(world.Player.Cones));
        Assert.Contains(slots, s => Vector3.Distance(s, first.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(world.Player.handTransform.Position, first.Transform.Position) > 5f);
    }
}
