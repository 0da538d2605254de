/*
 * Checks the counter's two running totals, the price carried on the hand (totalPriceOfList) and
 * the money earned (totalMoney), and the floating price that pops up on a gain. Price changes
 * reach the counter over the event bus, either emitted directly or caused by placing bands,
 * obstacles and arms on chained cones. Each test creates its own world, whose starting cone has
 * already added 1 to both totals, so the expected figures include that 1.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class MoneyCounterTests
{
    // After the starting cone's +1, one change of each kind; the counter shows what the hand carries and
    // totalMoney keeps what was earned.
    [Theory]
    [InlineData(4, false, false, false, 5, 5)]
    [InlineData(-1, false, false, false, 0, 0)]
    [InlineData(-1, true, false, false, 0, 0)]
    [InlineData(-1, true, false, true, 0, 1)]
    [InlineData(-1, false, true, false, 0, 1)]
    public void EachKindOfChangeMovesTheTwoTotals(int delta, bool isArm, bool isSell, bool isFinish, int expectedOnHand, int expectedEarned)
    {
        // Both totals stand at 1 before the emit. A delta of 4 takes both to 5. A delta of -1
        // takes the hand to 0, and the earned total follows it to 0, except for a sale or an arm
        // at the finish, where it stays at 1.
        using var world = GameWorld.Create();
        EventBus<ConePriceChangedEvent>.Emit(world.Player.Cones[0], new ConePriceChangedEvent(delta, isArm, isSell, isFinish));

        Assert.Equal(expectedOnHand, world.Money.totalPriceOfList);
        Assert.Equal(expectedEarned, world.Money.totalMoney);
        Assert.Equal(expectedOnHand.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Money.moneyText.Text);
    }

    [Fact]
    public void ASaleOnTheBandKeepsTheMoneyAndAnObstacleLosesIt()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(3);
        // This band stands 3 to the side of the second cone and sells nothing: the totals below
        // account for a single sale, the one on the third cone.
        world.SpawnSellBand(chain[1].Transform.Position + new System.Numerics.Vector3(3f, 0f, 0f));
        world.SpawnSellBand(chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[2].Sold, 10));
        // Three cones of price 1 make 3 and 3; the sale takes 1 off the hand only.
        Assert.Equal((2, 3), (world.Money.totalPriceOfList, world.Money.totalMoney));

        world.SpawnTrigger(Tags.Obstacle, chain[1].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[1].Flying, 10));
        // The obstacle takes 1 off both totals, from (2, 3) to (1, 2), so the money of the earlier
        // sale is still counted.
        Assert.Equal((1, 2), (world.Money.totalPriceOfList, world.Money.totalMoney));
    }

    [Fact]
    public void AnArmAtTheFinishKeepsTheMoneyAndAnArmDuringTheRunLosesIt()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(3);
        world.SpawnArm(chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[2].FinishPicked, 10));
        // Before the finish an arm costs both totals, from (3, 3) to (2, 2).
        Assert.Equal((2, 2), (world.Money.totalPriceOfList, world.Money.totalMoney));

        // Has to come before the second arm is placed: the change that arm causes is then marked
        // IsFinish, which is what keeps the earned total at 2 while the hand drops to 1.
        world.Player.OnFinishReached();
        world.SpawnArm(chain[1].Transform.Position);
        Assert.True(world.Host.RunUntil(() => chain[1].FinishPicked, 10));
        Assert.Equal((1, 2), (world.Money.totalPriceOfList, world.Money.totalMoney));
        Assert.True(world.PriceChanges[^1].Change is { IsArm: true, IsFinish: true });
    }

    public static TheoryData<string, int[], string?> FloatingTexts => new()
    {
        // name, changes after the starting cone, text of the floating price left shown (null: none)
        { "the starting cone alone shows none", [], null },
        { "a gain shows its price", [3], "$3" },
        { "a gain of 0 counts as a gain", [3, 0], "$0" },
        { "a loss right after a gain removes it and shows none", [3, -1], null },
        { "the newest gain replaces the one before", [2, 4], "$4" },
    };

    [Theory]
    [MemberData(nameof(FloatingTexts))]
    public void AtMostOneFloatingPriceShowsAndOnlyForGains(string name, int[] changes, string? expectedText)
    {
        // The name only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = name;
        using var world = GameWorld.Create();
        foreach (var delta in changes)
        {
            EventBus<ConePriceChangedEvent>.Emit(world.Player.Cones[0], new ConePriceChangedEvent(delta, IsArm: false, IsSell: false, IsFinish: false));
            // A frame after each change lets the removal of the earlier text take effect before
            // the next change or the search below.
            world.Host.Step();
        }

        // The counter's own label is also a TextLabel beneath this object, so it is left out; what
        // remains are floating prices.
        var texts = world.Money.GameObject.GetComponentsInChildren<TextLabel>().Where(t => !ReferenceEquals(t, world.Money.moneyText)).ToList();
        if (expectedText is null)
        {
            Assert.Empty(texts);
            return;
        }

        var text = Assert.Single(texts);
        Assert.Same(world.Money.floatingText, text.GameObject);
        Assert.Equal(expectedText, text.Text);
        Assert.Equal(world.Money.targetTransform.LocalPosition, text.Transform.LocalPosition);
        Assert.Same(world.Money.Transform, text.Transform.Parent);
    }

    [Fact]
    public void TheFirstChangeCountsButDoesNotPop()
    {
        using var world = GameWorld.Create();
        // A count of 1 shows that the starting cone's change was heard, so the missing text is a
        // choice for the first change and not a lost event.
        Assert.Equal(1f, world.Money.count);
        Assert.False(world.Money.floatingText.Exists());
    }

    [Fact]
    public void AFloatingPriceRisesAndFadesOverItsLifetimeAndIsThenGone()
    {
        using var world = GameWorld.Create();
        var text = new GameObject("Floating price", world.Money.Transform);
        var label = text.AddComponent<TextLabel>();
        var motion = text.AddComponent<Tinmarsh.Game.UI.FloatingTextMotion>();
        // At 1/60 s a frame, 27 frames make 0.45 s, half the lifetime: 90 × 0.45 = 40.5 pixels and
        // an alpha of 0.5.
        world.Host.Step(27);

        // 27 frames of 0.9 s: 90 pixels a second up (down the canvas's y), half faded.
        Assert.Equal(-40.5f, text.Transform.LocalPosition.Y, 2);
        Assert.Equal(0.5f, label.Color.A, 2);

        // The lifetime of 0.9 s is 54 frames; 27 + 28 = 55 runs one past it, and the object goes
        // together with its motion component.
        world.Host.Step(28);
        Assert.False(text.Exists());
        Assert.False(motion.Exists());
    }
}
