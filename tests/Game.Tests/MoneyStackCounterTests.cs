/*
 * Checks the counter that follows a money stack as it builds: the figure after each bill, when it
 * shows, and that it replaces the counter on the hand. A start event carries the money, the stack
 * placed in the level then raises a progress event for each bill, and a listener records what the
 * counter shows at that moment. That listener has to be registered before AddCounter runs, or it
 * would read the figure from before the update.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class MoneyStackCounterTests
{
    /// <summary>
    /// The first expected value is the figure at the start, the rest follow bill by bill. The rows
    /// fit one bill for each 2 of money, capped at the stack's bills: 9 gives four bills showing 2,
    /// 4, 6 and then 9, the last taking up the remainder. With 0 or 1 there is no bill, so the full
    /// amount shows at once. In the last row, money times a bill's number would overflow an int.
    /// </summary>
    [Theory]
    [InlineData(2, 60, new[] { 0, 2 })]
    [InlineData(9, 60, new[] { 0, 2, 4, 6, 9 })]
    [InlineData(1, 60, new[] { 1 })]
    [InlineData(0, 60, new[] { 0 })]
    [InlineData(1000, 4, new[] { 0, 250, 500, 750, 1000 })]
    [InlineData(2_000_000_000, 4, new[] { 0, 500_000_000, 1_000_000_000, 1_500_000_000, 2_000_000_000 })]
    public void TheCounterRidesUpWithTheBillsAndTheLastBillShowsTheEarnings(int money, int bills, int[] expected)
    {
        using var world = GameWorld.Create(addToLevel: level => level.AddMoneyStack(new Vector3(0f, 0f, 50f), bills));
        // Listeners run newest first: the counter, added after this one, has updated by the time it runs.
        var shown = new List<int>();
        // The lambda captures the variable, not its value, so the null is replaced by AddCounter
        // before an event can read it.
        MoneyStackCounter counter = null!;
        EventBus<MoneyStackWipEvent>.AddListener((_, _) => shown.Add(counter.Shown));
        (counter, var group, var handCounter) = AddCounter(world);
        Assert.Equal(0f, group.Alpha);

        EventBus<MoneyStackStartEvent>.Emit(world.Player, new MoneyStackStartEvent(money));
        // Inserted at the front so that the starting figure comes first whatever the listener has
        // recorded.
        shown.Insert(0, counter.Shown);
        Assert.Equal(1f, group.Alpha);
        Assert.False(handCounter.ActiveSelf);
        world.Host.Step(60 + expected.Length + 4);

        Assert.Equal(expected, shown);
        Assert.Equal("$ " + money, counter.amount.Text);
        Assert.Equal(1f, group.Alpha);

        EventBus<LevelCanvasActivatedEvent>.Emit(world, default);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void AHundredAndTwentyFillsTheSixtyBillsCountingUpEveryBill()
    {
        using var world = GameWorld.Create(addToLevel: level => level.AddMoneyStack(new Vector3(0f, 0f, 50f), 60));
        var shown = new List<int>();
        MoneyStackCounter counter = null!;
        EventBus<MoneyStackWipEvent>.AddListener((_, _) => shown.Add(counter.Shown));
        (counter, _, _) = AddCounter(world);

        EventBus<MoneyStackStartEvent>.Emit(world.Player, new MoneyStackStartEvent(120));
        world.Host.Step(130);

        // The starting 0 is not recorded here, so the list is 2, 4, up to 120: sixty bills worth 2
        // each.
        Assert.Equal(Enumerable.Range(1, 60).Select(static i => i * 2), shown);
    }

    private static (MoneyStackCounter Counter, CanvasGroup Group, GameObject HandCounter) AddCounter(GameWorld world)
    {
        var hand = world.Player.handTransform;
        var handCounter = new GameObject("Money counter", hand);
        var go = new GameObject("Stack counter", hand);
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var label = new GameObject("Amount", go.Transform).AddComponent<TextLabel>();
        // Kept inactive while the component is added and wired, so that it first becomes active
        // with group, amount and handCounter in place.
        go.SetActive(false);
        var counter = go.AddComponent<MoneyStackCounter>();
        counter.group = group;
        counter.amount = label;
        counter.handCounter = handCounter;
        go.SetActive(true);
        return (counter, group, handCounter);
    }
}
