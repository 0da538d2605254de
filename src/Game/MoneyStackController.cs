using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// The money stack at the end of a level: its children are the bills, bottom first, hidden in the template. It
/// reveals one bill per frame for every two units of money earned, with the player riding on top, then ends the level.
/// </summary>
public sealed class MoneyStackController : Component
{
    private static readonly WaitForSeconds StartDelay = new(1f);

    // Shorter than any frame, so each bill waits exactly one frame.
    private static readonly WaitForSeconds BillDelay = new(0.001f);

    private readonly EventListener<MoneyStackStartEvent> _onMoneyStack;

    public MoneyStackController() => _onMoneyStack = OnMoneyStack;

    protected override void OnEnable() => EventBus<MoneyStackStartEvent>.AddListener(_onMoneyStack);

    protected override void OnDisable() => EventBus<MoneyStackStartEvent>.RemoveListener(_onMoneyStack);

    public void OnMoneyStack(object sender, MoneyStackStartEvent e) => StartRoutine(WaitAndFly(e.Money / 2, e));

    /// <summary>The reveal: a second's pause, then one bill per frame, then the level's end one second later.</summary>
    public IEnumerator WaitAndFly(int moneyCount, MoneyStackStartEvent e)
    {
        yield return StartDelay;
        var clampedMoneyCount = Math.Min(moneyCount, Transform.ChildCount);
        for (var i = 0; i < clampedMoneyCount; i++)
        {
            yield return BillDelay;
            var bill = Transform.GetChild(i);
            bill.GameObject.SetActive(true);
            EventBus<MoneyStackWipEvent>.Emit(this, new MoneyStackWipEvent(bill));
        }

        GameController.Instance!.End(1f);
    }
}
