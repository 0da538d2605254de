using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// The money stack at the end of a level: its children are the bills, bottom first, hidden in the template. It
/// reveals a bill for every two units of money earned, sixty a second, with the player riding on top, then ends the level.
/// </summary>
public sealed class MoneyStackController : Component
{
    private static readonly WaitForSeconds StartDelay = new(1f);

    /// <summary>Bills revealed per second: one a frame at 60 frames a second, as many as are due in a longer frame, fewer than one a frame above.</summary>
    public const float BillsPerSecond = 60f;

    private readonly EventListener<MoneyStackStartEvent> _onMoneyStack;

    public MoneyStackController() => _onMoneyStack = OnMoneyStack;

    protected override void OnEnable() => EventBus<MoneyStackStartEvent>.AddListener(_onMoneyStack);

    protected override void OnDisable() => EventBus<MoneyStackStartEvent>.RemoveListener(_onMoneyStack);

    public void OnMoneyStack(object sender, MoneyStackStartEvent e) => StartRoutine(WaitAndFly(e.Money / 2, e));

    /// <summary>The reveal: a second's pause, then the bills at <see cref="BillsPerSecond"/>, then the level's end one second later.</summary>
    public IEnumerator WaitAndFly(int moneyCount, MoneyStackStartEvent e)
    {
        yield return StartDelay;
        var clampedMoneyCount = Math.Min(moneyCount, Transform.ChildCount);
        var start = Time.TimeSinceStart;
        var shown = 0;
        while (shown < clampedMoneyCount)
        {
            yield return null;

            // The allowance keeps the bill due at exactly a frame's end from waiting for the next frame.
            var due = Math.Min(clampedMoneyCount, (int)(((Time.TimeSinceStart - start) * BillsPerSecond) + 1e-3f));
            for (; shown < due; shown++)
            {
                var bill = Transform.GetChild(shown);
                bill.GameObject.SetActive(true);
                EventBus<MoneyStackWipEvent>.Emit(this, new MoneyStackWipEvent(bill));
            }
        }

        GameController.Instance!.End(1f);
    }
}
