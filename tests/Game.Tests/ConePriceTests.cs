/*
 * Checks how gates, upgrades and pick-ups change a cone's price, its visible toppings, its model
 * and its scale pulse. Each test creates its own GameWorld, works on a cone in the player's hand
 * or in a chain, and steps frames so that triggers and animations take effect. The price rules are
 * checked through the events collected in world.PriceChanges as well as the cone's own fields.
 * Most gate tests go through PassGate, which puts a trigger on the first cone and clears it away
 * again.
 */
using Tinmarsh.Game.Events;

namespace Tinmarsh.Game.Tests;

public sealed class ConePriceTests
{
    /// <summary>
    /// A refused topping emits no price change, and neither does the dog, which strips the
    /// toppings: cream, oreo, dog, cream gives 2, 3, 2 and leaves only cream. An upgrade of a plain
    /// cone brings cream with it, so oreo is accepted straight away.
    /// </summary>
    public static TheoryData<string, string[], int[], ConeState[]> Gates => new()
    {
        // name, gate tags passed in order, price changes emitted, toppings shown
        { "cherry refused before cream", [Tags.Cherry, Tags.Cream, Tags.Cherry], [2, 3], [ConeState.Cream, ConeState.Cherry] },
        { "two creams", [Tags.Cream, Tags.Cream], [2], [ConeState.Cream] },
        { "frosting before cream", [Tags.Frosting], [], [] },
        { "every topping", [Tags.Cream, Tags.Frosting, Tags.Cherry, Tags.Oreo, Tags.Orange, Tags.Caramel, Tags.SprinkleCandy], [2, 3, 3, 3, 4, 3, 4], [ConeState.Cream, ConeState.Frosting, ConeState.Cherry, ConeState.Oreo, ConeState.Orange, ConeState.Caramel, ConeState.SprinkleCandy] },
        { "dog after cream and oreo, then cream again", [Tags.Cream, Tags.Oreo, Tags.Dog, Tags.Cream], [2, 3, 2], [ConeState.Cream] },
        { "upgrades: +3, +4, then nothing", [Tags.Upgrade, Tags.Upgrade, Tags.Upgrade], [3, 4], [ConeState.Cream] },
        { "upgrade of a plain cone, then oreo at once", [Tags.Upgrade, Tags.Oreo], [3, 3], [ConeState.Cream, ConeState.Oreo] },
        { "cream and caramel carried over an upgrade", [Tags.Cream, Tags.Caramel, Tags.Upgrade, Tags.Cream], [2, 3, 3], [ConeState.Cream, ConeState.Caramel] },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void GatesPriceTheConeOnTheHand(string name, string[] gates, int[] expectedChanges, ConeState[] expectedToppings)
    {
        // The name only labels the row in test output.
        _ = name;
        using var world = GameWorld.Create();
        var cone = world.Player.Cones[0];
        // Clearing the list here leaves only the changes that the gates cause.
        world.PriceChanges.Clear();

        foreach (var tag in gates)
        {
            PassGate(world, tag);
        }

        Assert.Equal(expectedChanges, world.PriceChanges.Select(p => p.Change.DeltaPrice));
        Assert.All(world.PriceChanges, p => Assert.Same(cone, p.Sender));
        // A cone starts at price 1. With every topping the changes add up to 22, so the price
        // becomes 23. The hand holds just this cone, so the money total below must match.
        Assert.Equal(1 + expectedChanges.Sum(), cone.priceOfCone);
        Assert.Equal(expectedToppings, cone.CurrentConeModel!.activeStates);
        Assert.Equal(1 + expectedChanges.Sum(), world.Money.totalPriceOfList);

        // Exactly the listed toppings are visible on the shown model.
        var shown = cone.CurrentConeModel.StateContexts.Values.Where(c => c.Subject.ActiveSelf).Select(c => c.State).Order();
        // Both sides are sorted because this check is about which toppings are visible. The order
        // in which they were added was checked above through activeStates.
        Assert.Equal(expectedToppings.Order(), shown);
    }

    /// <summary>
    /// Cup is the last model, so a third upgrade changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, ConeModelType.Basic)]
    [InlineData(1, ConeModelType.Fancy)]
    [InlineData(2, ConeModelType.Cup)]
    [InlineData(3, ConeModelType.Cup)]
    public void UpgradesShowOneModelAtATime(int upgrades, ConeModelType expected)
    {
        using var world = GameWorld.Create();
        var cone = world.Player.Cones[0];
        for (var i = 0; i < upgrades; i++)
        {
            PassGate(world, Tags.Upgrade);
        }

        Assert.Equal(expected, cone.coneModelType);
        for (var m = 0; m < cone.coneModels.Length; m++)
        {
            // The enum's number serves as the index into coneModels, so the array must keep the
            // order of ConeModelType.
            Assert.Equal(m == (int)expected, cone.coneModels[m].GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void AThirdUpgradeDoesNotPunch()
    {
        using var world = GameWorld.Create();
        var cone = world.Player.Cones[0];
        PassGate(world, Tags.Upgrade);
        PassGate(world, Tags.Upgrade);
        // The pulses of the first two upgrades must have ended, or the scale wouldn't be back at
        // exactly 1.
        world.Host.Step(30);
        Assert.Equal(System.Numerics.Vector3.One, cone.Transform.LocalScale);

        world.SpawnTrigger(Tags.Upgrade, cone.Transform.Position);
        // The check falls three frames after the gate appears, while a pulse would still be
        // visible, since half of one lasts six frames.
        world.Host.Step(3);
        Assert.Equal(System.Numerics.Vector3.One, cone.Transform.LocalScale);
    }

    [Theory]
    [InlineData("pick-up")]
    [InlineData("dog")]
    [InlineData("upgrade")]
    public void APickUpTheDogAndAnUpgradeMakeTheConePulse(string cause)
    {
        using var world = GameWorld.Create();
        // Lets any pulse still running die down, so that a scale above 1 can only come from the
        // cause under test.
        world.Host.Step(30);
        // A pick-up needs a fresh cone placed at the hand. The other two causes act on the cone
        // already held.
        var cone = cause == "pick-up" ? world.SpawnCone(world.Player.handTransform.Position) : world.Player.Cones[0];
        if (cause != "pick-up")
        {
            world.SpawnTrigger(cause == "dog" ? Tags.Dog : Tags.Upgrade, cone.Transform.Position);
        }

        Assert.True(world.Host.RunUntil(() => cone.Transform.LocalScale.X > 1f, 5), $"no pulse after the {cause}");
    }

    [Fact]
    public void AToppingGatePunchesEvenWhenTheModelRefusesIt()
    {
        using var world = GameWorld.Create();
        var cone = world.Player.Cones[0];
        world.Host.Step(30);
        // A plain cone refuses frosting, as the gate table shows, so the pulse must come from
        // touching the gate and not from a new topping.
        world.SpawnTrigger(Tags.Frosting, cone.Transform.Position);
        world.Host.Step(3);
        Assert.True(cone.Transform.LocalScale.X > 1f);
    }

    /// <summary>
    /// A template price of 0 arrives as 1, while 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    public void APickedUpConeBringsItsWholePrice(int templatePrice, int expected)
    {
        using var world = GameWorld.Create();
        var cone = world.SpawnCone(world.Player.handTransform.Position, templatePrice);
        Assert.True(world.Host.RunUntil(() => cone.Picked, 10));
        Assert.Equal(expected, cone.priceOfCone);
        // The newest event carries the cone's whole price, because all of it is new to the
        // player's total.
        Assert.Equal(new ConePriceChangedEvent(expected, IsArm: false, IsSell: false, IsFinish: false), world.PriceChanges[^1].Change);
    }

    [Fact]
    public void AnUpgradeRaisesOnlyThePriceOfTheConeUpgraded()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(2);
        var before = chain[1].priceOfCone;

        chain[0].UpgradeCone();

        Assert.Equal(before, chain[1].priceOfCone);
        // The upgraded cone goes from its starting price of 1 to 1 + 3 = 4, while the one behind
        // it keeps the price read beforehand.
        Assert.Equal(1 + 3, chain[0].priceOfCone);
    }

    [Fact]
    public void AToppingEventFromAModelOfNoConeChangesNoPrice()
    {
        using var world = GameWorld.Create();
        // This model sits on an object of its own, so no cone owns it and the event it sends must
        // find no taker.
        var loneModel = new Engine.Core.GameObject("Lone model").AddComponent<ConeModelBehaviour>();
        world.PriceChanges.Clear();
        Orrery.Common.Events.EventBus<AddCreamToConeEvent>.Emit(loneModel, default);
        Assert.Empty(world.PriceChanges);
    }

    [Fact]
    public void APunchCascadesFromTheFourthConeToTheFirstOneHalfPulseApart()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(4);
        // Holds the first frame in which each cone is larger than 1, not the frame of its greatest
        // size. 0 means not yet seen, which is why frames are counted from 1.
        var peaks = new int[4];
        chain[3].PunchScale(true);
        for (var frame = 1; frame <= 60; frame++)
        {
            world.Host.Step();
            for (var i = 0; i < 4; i++)
            {
                if (peaks[i] == 0 && chain[i].Transform.LocalScale.X > 1f)
                {
                    peaks[i] = frame;
                }
            }
        }

        // Each half lasts 0.5 / 5 = 0.1 s, six frames: every predecessor starts when its successor peaks.
        Assert.Equal([19, 13, 7, 1], peaks);
    }

    /// <summary>
    /// Puts a gate on the first cone and steps twice so that the contact is handled. Destroying the
    /// gate and stepping twice more clears it away, so the next gate, even one with the same tag,
    /// counts as a new contact.
    /// </summary>
    private static void PassGate(GameWorld world, string tag)
    {
        var cone = world.Player.Cones[0];
        var gate = world.SpawnTrigger(tag, cone.Transform.Position);
        world.Host.Step(2);
        Engine.Core.EngineObject.Destroy(gate);
        world.Host.Step(2);
    }
}
