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
        world.PriceChanges.Clear();

        world.SpawnTrigger(Tags.Obstacle, chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));

        Assert.Equal([chain[0], chain[1]], world.Player.Cones);
        Assert.Equal(new object[] { chain[4], chain[3], chain[2] }, world.PriceChanges.Select(p => p.Sender));
        Assert.All(world.PriceChanges, p => Assert.Equal(-1, p.Change.DeltaPrice));
        Assert.All(chain[2..], c => Assert.True(c.Flying));
        Assert.All(chain[2..], c => Assert.Same(world.Level.Transform, c.Transform.Parent));
    }

    [Fact]
    public void AnArmOnTheThirdOfFiveConesTakesItAndReleasesTheTwoBehind()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(5);
        var arm = world.SpawnArm(chain[2].Transform.Position);

        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        Assert.Equal([chain[0], chain[1]], world.Player.Cones);
        Assert.True(chain[3].Flying && chain[4].Flying && !chain[3].FinishPicked);
        Assert.True(chain[2].FinishPicked);
        Assert.True(arm.ArmHasCup);
        Assert.False(arm.Active);
        Assert.Same(arm.Center, chain[2].Transform.Parent);

        // After its 0.2 s slide the cone sits in the hand, no longer flying, and the arm lifts it.
        world.Host.Step(15);
        Assert.Equal(Vector3.Zero, chain[2].Transform.LocalPosition);
        Assert.False(chain[2].Flying);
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
        Assert.Same(chain[0], chain[2]._previousCone);
        Assert.DoesNotContain(sellCollider, chain[2].BlacklistedSellColliders);
        Assert.Contains(sellCollider, chain[3].BlacklistedSellColliders);
        Assert.Contains(sellCollider, chain[4].BlacklistedSellColliders);

        // Cone 3 moves up into the band's place and is sold too; cones 4 and 5 pass it by from then on.
        world.Host.Step(60);
        Assert.True(chain[2].Sold);
        Assert.Equal([chain[0], chain[3], chain[4]], world.Player.Cones);
        Assert.False(chain[3].Sold || chain[4].Sold);
    }

    [Theory]
    [InlineData(1.5f, 0.75f, 1.5f)]
    [InlineData(1.5f, 0.5f, 2.0f)]
    [InlineData(-1.5f, -0.5f, -2.0f)]
    [InlineData(0f, 0.004f, 0f)]
    [InlineData(0f, -0.004f, 0f)]
    [InlineData(0f, 0.006f, 0.006f)]
    public void SteeringMovesTheHandOnlyWithinTheBoundsAndAboveTheSmallestStep(float startX, float dx, float expectedX)
    {
        // Sensitivity 1 and a 1080-pixel screen: a pointer move of n pixels asks for a hand move of n × 0.02.
        using var world = GameWorld.Create();
        world.Player.handTransform.LocalPosition = new Vector3(startX, 0f, 0f);
        world.Press();
        world.Host.Pointer.MoveBy(dx / 0.02f, 0f);
        world.Host.Step();
        Assert.Equal(expectedX, world.Player.handTransform.LocalPosition.X, 6);
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 7f)]
    public void AnEmptyChainSlowsTheRunBeforeTheFinishButNotAfterIt(bool finished, float expectedSpeed)
    {
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 5f, EmptyHandSpeed = 3f, FinishMoveSpeed = 7f });
        if (finished)
        {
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

        Assert.True(world.Host.RunUntil(() => !chain[1].Picked, 60));
        Assert.False(chain[1].Flying);

        chain[1].Transform.Position = world.Player.handTransform.Position;
        Assert.True(world.Host.RunUntil(() => world.Player.Cones.Count == 2, 10));
        Assert.Equal(2, world.PriceChanges.Count(p => ReferenceEquals(p.Sender, chain[1]) && p.Change.DeltaPrice == 1));
    }

    [Theory]
    [InlineData("obstacle")]
    [InlineData("arm")]
    [InlineData("sell")]
    public void AReportFromAConeOutsideTheChainChangesNothingAndWarnsOnce(string kind)
    {
        using var world = GameWorld.Create();
        var stranger = world.SpawnCone(new Vector3(10f, 0f, 10f));
        world.Host.Step();
        var before = world.PriceChanges.Count;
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
        Assert.Single(world.Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("PlayerController: A cone that is not in the chain", StringComparison.Ordinal));
    }

    [Fact]
    public void EachChainedConeSettlesOneSpacingBehindTheOneBeforeIt()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(4);
        world.Host.Step(30);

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
        int Listening() => EventBus<AddConeEvent>.Listeners.Count + EventBus<AddCreamToConeEvent>.Listeners.Count
            + EventBus<AddCherryToConeEvent>.Listeners.Count + EventBus<UpgradeConeEvent>.Listeners.Count
            + EventBus<AddSprinkleToConeEvent>.Listeners.Count + EventBus<AddOreoToConeEvent>.Listeners.Count
            + EventBus<AddOrangeToConeEvent>.Listeners.Count + EventBus<AddCaramelToConeEvent>.Listeners.Count
            + EventBus<AddCandyToConeEvent>.Listeners.Count;
        var before = Listening();
        var loose = world.SpawnCone(new Vector3(5f, 0f, 5f));
        Assert.Equal(before + 9, Listening());
        EngineObject.Destroy(loose.GameObject);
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
        world.SpawnTrigger(Tags.Obstacle, chain[3].Transform.Position);
        world.SpawnArm(chain[2].Transform.Position);
        world.SpawnSellBand(chain[1].Transform.Position);
        world.Host.Step(5);

        Assert.Empty(world.Player.Cones.Skip(1));
        Assert.DoesNotContain(world.Host.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
