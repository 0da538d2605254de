/*
 * Checks the chain of cones the player pushes along: how cones join and trail, what an obstacle,
 * an arm or a sell band removes, how the hand steers, and how fast the run goes. Most tests build
 * a chain, place something on a chosen cone and run frames until the chain reacts; others call the
 * player's handlers directly to reach a state that contact would not give. Cones report contacts
 * over to the player, which changes the chain and raises the price changes the world records. Each
 * test has its own world, in which the starting cone counts as the first of the chain.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class PlayerChainTests
{
    [Fact]
    public void TheWorldStartsWithTheInitialConeOnTheHandAndItsPriceCounted()
    {
        using var world = GameWorld.Create();
        var cone = Assert.Single(world.Player.Cones);
        Assert.True(cone.Picked);
        Assert.Equal(1, cone.priceOfCone);
        Assert.Equal(1, world.Money.totalMoney);
        Assert.Equal(1, world.Money.totalPriceOfList);
    }

    [Fact]
    public void AnObstacleOnTheThirdOfFiveConesReleasesFiveFourAndThreeInThatOrder()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(5);
        // Drops the gains recorded while the chain was built, so that only the losses are left to
        // compare.
        world.PriceChanges.Clear();

        world.SpawnTrigger(Tags.Obstacle, chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));

        Assert.Equal([chain[0], chain[1]], world.Player.Cones);
        // The release runs from the tail forward and ends with the cone that was hit, so each cone
        // is the last of the chain when it goes.
        Assert.Equal(new object[] { chain[4], chain[3], chain[2] }, world.PriceChanges.Select(p => p.Sender));
        Assert.All(world.PriceChanges, p => Assert.Equal(-1, p.Change.DeltaPrice));
        Assert.All(chain[2..], c => Assert.True(c.Flying));
        // Back under the level, a released cone no longer moves with the hand.
        Assert.All(chain[2..], c => Assert.Same(world.Level.Transform, c.Transform.Parent));

        // The run's summary counts each cone that joined and each that was knocked off.
        Assert.Equal((5, 3), (world.Player.ConesPickedUp, world.Player.ConesKnockedOff));
    }

    [Fact]
    public void AnArmOnTheThirdOfFiveConesTakesItAndReleasesTheTwoBehind()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(5);
        var arm = world.SpawnArm(chain[2].Transform.Position);

        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        Assert.Equal([chain[0], chain[1]], world.Player.Cones);
        // The arm takes only the cone it touched; those behind are thrown off like cones hit by an
        // obstacle, and FinishPicked tells the two fates apart.
        Assert.True(chain[3].Flying && chain[4].Flying && !chain[3].FinishPicked);
        Assert.True(chain[2].FinishPicked);
        Assert.True(arm.ArmHasCup);
        // An arm goes inactive once it holds a cone, which keeps it from taking a second one.
        Assert.False(arm.Active);
        Assert.Same(arm.Center, chain[2].Transform.Parent);

        // The cone the arm took is not counted as knocked off; the two behind it are.
        Assert.Equal((5, 2), (world.Player.ConesPickedUp, world.Player.ConesKnockedOff));

        // After its 0.2 s slide the cone sits in the hand, no longer flying, and the arm lifts it.
        world.Host.Step(15);
        // Fifteen frames of 1/60 s are 0.25 s, just past the slide. The cone is a child of the
        // arm's Center, so a local position of zero means it sits exactly there.
        Assert.Equal(Vector3.Zero, chain[2].Transform.LocalPosition);
        Assert.False(chain[2].Flying);
        // Same compares references, not text. It holds for equal literals because they are
        // interned; a clip name built at run time would fail even if it read the same.
        Assert.Same("Lift", arm.animator.CurrentClip?.Name);
    }

    [Fact]
    public void ASellBandOnTheSecondOfFiveConesClosesTheGapAndShieldsTheConesBehindTheOneThatMovesUp()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(5);
        var band = world.SpawnSellBand(chain[1].Transform.Position);
        var sellCollider = band.GetComponent<Engine.Physics.BoxCollider>()!;

        Assert.True(world.Host.RunUntil(() => chain[1].Sold, 10));
        Assert.Equal([chain[0], chain[2], chain[3], chain[4]], world.Player.Cones);
        // Removing a cone from the middle has to relink its follower to the cone ahead, or the
        // follower would go on trailing the sold one.
        Assert.Same(chain[0], chain[2]._previousCone);
        // The follower is left free to be sold, but the cones behind it get this collider on their
        // blacklist. Otherwise each would move up into the gap in turn and one band would sell the
        // rest of the chain.
        Assert.DoesNotContain(sellCollider, chain[2].BlacklistedSellColliders);
        Assert.Contains(sellCollider, chain[3].BlacklistedSellColliders);
        Assert.Contains(sellCollider, chain[4].BlacklistedSellColliders);

        // Cone 3 moves up into the band's place and is sold too; cones 4 and 5 pass it by from then on.
        world.Host.Step(60);
        Assert.True(chain[2].Sold);
        Assert.Equal([chain[0], chain[3], chain[4]], world.Player.Cones);
        Assert.False(chain[3].Sold || chain[4].Sold);
    }

    /// <summary>
    /// Start plus move is clamped to ±2: 1.5 + 0.75 = 2.25 gives 2, and -1.5 - 3 = -4.5 gives -2.
    /// The last rows sit either side of the smallest step: 0.004 leaves the hand still, 0.006 moves
    /// it in full.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.75f, 2.0f)]
    [InlineData(1.5f, 0.5f, 2.0f)]
    [InlineData(-1.5f, -0.5f, -2.0f)]
    [InlineData(-1.5f, -3f, -2.0f)]
    [InlineData(0f, 0.004f, 0f)]
    [InlineData(0f, -0.004f, 0f)]
    [InlineData(0f, 0.006f, 0.006f)]
    public void SteeringMovesTheHandOnlyWithinTheBoundsAndAboveTheSmallestStep(float startX, float dx, float expectedX)
    {
        // Sensitivity 1 and a 1080-pixel screen: a pointer move of n pixels asks for a hand move of n × 0.02.
        using var world = GameWorld.Create();
        world.Player.handTransform.LocalPosition = new Vector3(startX, 0f, 0f);
        // Moves steer only after a press, so without this the hand would stay at its start.
        world.Press();
        // Turns the wanted hand move back into pixels: 0.75 / 0.02 = 37.5.
        world.Host.Pointer.MoveBy(dx / 0.02f, 0f);
        world.Host.Step();
        Assert.Equal(expectedX, world.Player.handTransform.LocalPosition.X, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoveBeforeTheFirstPressOrAfterTheFinishDoesNotSteer(bool finished)
    {
        // A pointer held through the level's load reports moves without a press; past the finish the hand centres.
        using var world = GameWorld.Create();
        if (finished)
        {
            world.Press();
            world.Player.OnFinishReached();
            world.Host.Step(10);
        }

        // Calls the handler directly, since the usual way through the pointer would need a press
        // first.
        world.Player.OnMoved(new Vector3(30f, 0f, 0f));

        Assert.Equal(0f, world.Player.handTransform.LocalPosition.X);
        // IsStarted stays set past the finish, so it cannot alone decide whether a move steers.
        Assert.Equal(finished, world.Player.IsStarted);
    }

    [Fact]
    public void AReplacedLevelsPlayerHearsNoMorePressesOrMoves()
    {
        using var world = GameWorld.Create(levelCount: 2);
        var first = world.Player;
        world.Game.End(0f);
        world.Host.Step(2);
        world.Ui.Load();
        // Waits for the old player to be gone as well as for the new level to exist, so that the
        // input below comes after the changeover.
        Assert.True(world.Host.RunUntil(() => !first.Exists() && world.Game.CurrentLevel.Exists(), 120));
        world.Host.Step();
        // The destroyed player's fields can still be read, so its hand's position is noted here
        // and compared after the input.
        var firstHand = first.handTransform.LocalPosition;

        world.Press();
        world.Host.Pointer.MoveBy(25f, 0f);
        world.Host.Step();

        Assert.True(world.Player.IsStarted);
        // Shows that the input did arrive somewhere; without it the checks on the old player would
        // pass even if nobody heard the press.
        Assert.NotEqual(0f, world.Player.handTransform.LocalPosition.X);
        Assert.False(first.IsStarted);
        Assert.Equal(firstHand, first.handTransform.LocalPosition);
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(240, 1f)]
    [InlineData(240, 0.1f)]
    [InlineData(240, 3f)]
    public void TheSameDragMovesTheHandAsFarAtAnyFrameRate(int fps, float seconds)
    {
        // 40 pixels a second on a 1080-pixel screen asks for 0.8 a second: at 240 frames a second each frame's share
        // (0.0033) is below the smallest step, and the shares must add up rather than be dropped; past the bound the
        // hand stops there, however the drag was cut into frames.
        using var world = GameWorld.Create();
        // Set before the press so that the whole drag runs at the tested rate. For 3 s at 240
        // frames a second, 720 moves of 1/6 pixel make 120 pixels, which ask for 2.4 and stop at
        // the bound of 2.
        world.Host.FrameDelta = 1f / fps;
        world.Press();
        var frames = (int)MathF.Round(seconds * fps);
        for (var i = 0; i < frames; i++)
        {
            world.Host.Pointer.MoveBy(40f / fps, 0f);
            world.Host.Step();
        }

        // Two decimals leave room for a last share below the smallest step that may still be
        // waiting to be applied.
        Assert.Equal(MathF.Min(0.8f * seconds, 2f), world.Player.handTransform.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 7f)]
    public void AnEmptyChainSlowsTheRunBeforeTheFinishButNotAfterIt(bool finished, float expectedSpeed)
    {
        // Three different speeds, so that the value read at the end tells which rule set it.
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 5f, EmptyHandSpeed = 3f, FinishMoveSpeed = 7f });
        if (finished)
        {
            // The finish has to come before the chain empties: the case asks whether losing the
            // last cone overrides the finish speed.
            world.Player.OnFinishReached();
        }

        world.SpawnTrigger(Tags.Obstacle, world.Player.Cones[0].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 0, 10));
        Assert.Equal(expectedSpeed, world.Player.CurrentMoveSpeed);
    }

    [Fact]
    public void APickUpAfterTheChainEmptiedRestoresTheRunningSpeed()
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 5f, EmptyHandSpeed = 3f });
        world.SpawnTrigger(Tags.Obstacle, world.Player.Cones[0].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 0, 10));

        // With the chain empty there is no cone in front to touch, so the new one is placed right
        // on the hand.
        world.SpawnCone(world.Player.handTransform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 1, 10));
        Assert.Equal(5f, world.Player.CurrentMoveSpeed);
    }

    [Fact]
    public void AKnockedOffConeIgnoresTriggersWhileItJumpsAndCanBePickedUpAgainAfterLanding()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(2);
        world.SpawnTrigger(Tags.Obstacle, chain[1].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[1].Flying, 10));

        // Picked stays set through the jump and clears on landing, and that is what makes the cone
        // ignore triggers in the air and available again afterwards.
        Assert.True(world.Host.RunUntil(() => !chain[1].Picked, 60));
        Assert.False(chain[1].Flying);

        chain[1].Transform.Position = world.Player.handTransform.Position;
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        // One gain from building the chain and one from the second pick-up. The list is not
        // cleared in between, so a pick-up that went uncounted would leave 1.
        Assert.Equal(2, world.PriceChanges.Count(p => ReferenceEquals(p.Sender, chain[1]) && p.Change.DeltaPrice == 1));
    }

    [Theory]
    [InlineData("obstacle")]
    [InlineData("arm")]
    [InlineData("sell")]
    public void AReportFromAConeOutsideTheChainChangesNothingAndWarnsOnce(string kind)
    {
        using var world = GameWorld.Create();
        // Far from the hand, so it is not picked up by contact and stays a stranger to the chain.
        var stranger = world.SpawnCone(new Vector3(10f, 0f, 10f));
        world.Host.Step();
        var before = world.PriceChanges.Count;
        // The reports are made by calling the handlers, with the arm and the band 10 further on,
        // so that no real contact adds a second report or warning.
        switch (kind)
        {
            case "obstacle":
                world.Player.OnConeObstacleReached(stranger);
                break;
            case "arm":
                world.Player.OnConeArmReached(stranger, world.SpawnArm(new Vector3(10f, 0f, 20f)));
                break;
            default:
                var band = world.SpawnSellBand(new Vector3(10f, 0f, 20f));
                world.Player.OnConeSellReached(stranger, band, band.GetComponent<Engine.Physics.BoxCollider>()!);
                break;
        }

        Assert.Single(world.Player.Cones);
        Assert.Equal(before, world.PriceChanges.Count);
        Assert.False(stranger.Picked);
        // Single requires exactly one matching warning. The match is on the start of the message,
        // so rewording that text means changing it here too.
        Assert.Single(world.Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("PlayerController: A cone that is not in the chain", StringComparison.Ordinal));
    }

    [Fact]
    public void EachChainedConeSettlesOneSpacingBehindTheOneBeforeIt()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(3);

        // A cone joins one spacing behind the last one, and trails from there.
        world.SpawnCone(world.Player.handTransform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 4, 10));
        var joined = world.Player.Cones[3].Transform.LocalPosition - chain[2].Transform.LocalPosition;
        // The slack of 0.3 allows for the new cone having begun to trail by the frame in which the
        // count is seen to reach 4.
        Assert.True(Math.Abs(joined.Z - GameWorld.TestCones.distanceZ) < 0.3f, $"joined {joined.Z} from the last cone");
        // Read again from the player, because the earlier list lacks the cone that has just
        // joined.
        chain = [.. world.Player.Cones];
        world.Host.Step(30);

        // Starts at 1, as the first cone has none before it. After the 30 frames each offset has
        // to be the spacing along z alone, within a thousandth.
        for (var i = 1; i < chain.Count; i++)
        {
            var offset = chain[i].Transform.LocalPosition - chain[i - 1].Transform.LocalPosition;
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, GameWorld.TestCones.distanceZ), offset) < 1e-3f, $"cone {i} sits {offset} from the one before it");
        }
    }

    [Fact]
    public void ADestroyedConeLeavesTheBusAndAReplacedLevelsPlayerHearsNoMoreReports()
    {
        using var world = GameWorld.Create(levelCount: 2);
        // Adds up the listeners of the nine events a cone subscribes to. The lists are shared by
        // whatever is on the bus, so the checks compare with the count taken beforehand and not
        // with a fixed number.
        int Listening() => EventBus<AddConeEvent>.Listeners.Count + EventBus<AddCreamToConeEvent>.Listeners.Count
            + EventBus<AddCherryToConeEvent>.Listeners.Count + EventBus<UpgradeConeEvent>.Listeners.Count
            + EventBus<AddSprinkleToConeEvent>.Listeners.Count + EventBus<AddOreoToConeEvent>.Listeners.Count
            + EventBus<AddOrangeToConeEvent>.Listeners.Count + EventBus<AddCaramelToConeEvent>.Listeners.Count
            + EventBus<AddCandyToConeEvent>.Listeners.Count;
        var before = Listening();
        var loose = world.SpawnCone(new Vector3(5f, 0f, 5f));
        // One listener on each of the nine events; a cone that takes up another event needs both
        // the sum above and this 9 changed.
        Assert.Equal(before + 9, Listening());
        EngineObject.Destroy(loose.GameObject);
        // The destruction takes effect with the frame, and only then has the cone left the bus.
        world.Host.Step();
        Assert.Equal(before, Listening());

        // The first level's player is gone; a cone of the next level reporting an obstacle, an arm and a sell
        // band reaches only the new player, which knows it.
        var first = world.Level;
        world.Game.End(0f);
        world.Host.Step(2);
        world.Ui.Load();
        Assert.True(world.Host.RunUntil(() => !first.Exists() && world.Game.CurrentLevel.Exists(), 120));
        world.Host.Step();
        var chain = world.BuildChain(4);

        // One at a time, back to front, so that each report comes from a cone still in the chain.
        world.SpawnTrigger(Tags.Obstacle, chain[3].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 3, 10));
        world.SpawnArm(chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        world.SpawnSellBand(chain[1].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 1, 10));

        Assert.Empty(world.Player.Cones.Skip(1));
        // An old player still listening would not know these cones and would log the warning for a
        // cone outside its chain, so a log without warnings shows that it no longer hears them.
        Assert.DoesNotContain(world.Host.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first cone has none before it, so it is the edge case of each removal: whichever way it
    /// goes, the chain has to end empty and the speed drop from 5 to 3.
    /// </summary>
    [Theory]
    [InlineData("obstacle")]
    [InlineData("arm")]
    [InlineData("sell")]
    public void WhateverTakesTheOnlyConeEmptiesTheChainAndSlowsTheRun(string kind)
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 5f, EmptyHandSpeed = 3f });
        var only = Assert.Single(world.Player.Cones);
        var at = only.Transform.Position;
        switch (kind)
        {
            case "obstacle":
                world.SpawnTrigger(Tags.Obstacle, at);
                break;
            case "arm":
                world.SpawnArm(at);
                break;
            case "sell":
                world.SpawnSellBand(at);
                break;
        }

        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 0, 10), "the first cone was not taken");
        Assert.Equal(3f, world.Player.CurrentMoveSpeed);
        // Together the two flags separate three fates: an arm sets FinishPicked without Sold, a
        // sale sets Sold, and an obstacle leaves both clear.
        Assert.Equal(kind == "arm", only.FinishPicked && !only.Sold);
        Assert.Equal(kind == "sell", only.Sold);
    }

    [Fact]
    public void AKnockedOffConeLandsItsJumpDistanceAheadWithinItsVariation()
    {
        using var world = GameWorld.Create(cones: GameWorld.TestCones with { jumpDistanceZ = 6f, jumpVariation = 2f });
        var chain = world.BuildChain(6);
        // Noted before the hit, while the cones are still in the chain. The first cone is skipped,
        // so starts[i - 1] belongs to chain[i].
        var starts = chain.Skip(1).Select(c => c.Transform.Position).ToList();
        // Small enough to miss the first cone, which has to stay for the count to settle at 1.
        world.SpawnTrigger(Tags.Obstacle, chain[1].Transform.Position, size: 0.05f);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 1, 10));
        Assert.True(world.Host.RunUntil(() => chain.Skip(1).All(c => !c.Picked), 60), "the knocked-off cones did not land");

        // The landing is the start moved 6 forward, then by a horizontal offset of 1 to 2 in a drawn direction.
        for (var i = 1; i < chain.Count; i++)
        {
            var offset = chain[i].Transform.Position - (starts[i - 1] + new Vector3(0f, 0f, 6f));
            Assert.True(Math.Abs(offset.Y) < 1e-3f, $"cone {i} landed at height offset {offset.Y}");
            // Measures the distance on the ground, whatever the direction: an offset of 0.9 across
            // and 1.2 along has length 1.5 and passes. The extra thousandth at either end absorbs
            // rounding.
            Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0.999f, 2.001f);
        }
    }

    [Fact]
    public void SteeringScalesWithTheSensitivity()
    {
        // Sensitivity 0.5 on a 1080-pixel screen: 100 pixels ask for a hand move of 100 × 0.5 × 0.02.
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { Sensitivity = 0.5f });
        world.Press();
        world.Host.Pointer.MoveBy(100f, 0f);
        world.Host.Step();
        // The expected 1 is well inside the bound of 2, so clamping cannot hide a wrong factor;
        // with the sensitivity ignored, the same drag would give 2.
        Assert.Equal(1f, world.Player.handTransform.LocalPosition.X, 5);
    }

    [Fact]
    public void APickUpPastTheFinishKeepsTheFinishSpeed()
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 5f, FinishMoveSpeed = 7f });
        // Comes before the pick-up, which in the run before the finish would set the speed to
        // MoveSpeed, here 5.
        world.Player.OnFinishReached();
        world.SpawnCone(world.Player.handTransform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        Assert.Equal(7f, world.Player.CurrentMoveSpeed);
    }

    [Fact]
    public void AnArmThatIsDoneTakesNothing()
    {
        using var world = GameWorld.Create();
        world.BuildChain(2);
        var done = world.SpawnArm(world.Player.Cones[0].Transform.Position);
        // Switched off before the first frame runs, so the arm already lies on the first cone but
        // is inactive at the first possible contact.
        done.Active = false;
        world.Host.Step(5);

        Assert.Equal(2, world.Player.Cones.Count);
        Assert.False(done.ArmHasCup);
    }

    [Fact]
    public void ASoldConeSlidesOntoTheBandIsCarriedToItsEndAndGoes()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(2);
        // Placed a quarter off the cone both ways, so that the cone starts away from the band's
        // middle and has to slide there.
        var band = world.SpawnSellBand(chain[1].Transform.Position + new Vector3(0.25f, 0f, 0.25f));
        Assert.True(world.Host.RunUntil(() => chain[1].Sold, 10));
        // As a child of the band, the cone has a local position measured from the band's middle,
        // which the tracking below relies on.
        Assert.Same(band.Transform, chain[1].Transform.Parent);

        var nearestToTheMiddle = float.MaxValue;
        var last = Vector3.Zero;
        var paid = false;
        Assert.True(world.Host.RunUntil(() =>
        {
            // Sampled in each frame, and before the check for the cone's end, since the effect may
            // play for only part of the ride.
            paid |= band.moneyParticle.IsPlaying;
            if (!chain[1].Exists())
            {
                return true;
            }

            // Remembered frame by frame, so that once the cone is gone this still holds the last
            // place it was seen.
            last = chain[1].Transform.LocalPosition;
            nearestToTheMiddle = MathF.Min(nearestToTheMiddle, new Vector2(last.X, last.Z).Length());
            return false;
        }, 300), "the sold cone never left the band");

        // Onto the middle of the band in 0.2 s, then along it to the destroy point 3 to the right, where it goes.
        Assert.True(nearestToTheMiddle < 1e-3f, $"closest to the band's middle: {nearestToTheMiddle}");
        Assert.Equal(3f, last.X, 1);
        Assert.True(paid, "the band's money effect did not play");
    }
}
