using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The counter that rides up the money stack with the hand: it shows from the moment the stack starts and counts
/// up with the bills, so that the last bill shows the level's earnings. It takes over from the hand's own counter,
/// which by then shows what is left on the hand (nothing, once the cones have gone into the giant ice cream).
/// </summary>
public sealed class MoneyStackCounter : Component
{
    private const string Prefix = "$ ";

    /// <summary>The group that hides the counter until the stack starts (transparent in the template).</summary>
    public CanvasGroup group = null!;

    public TextLabel amount = null!;

    /// <summary>The hand's own counter, hidden while this one shows.</summary>
    public GameObject handCounter = null!;

    private readonly EventListener<MoneyStackStartEvent> _onStart;
    private readonly EventListener<MoneyStackWipEvent> _onBill;
    private readonly EventListener<LevelCanvasActivatedEvent> _onPanel;

    private int _money;
    private int _bills;
    private int _billsToCome;

    public MoneyStackCounter()
    {
        _onStart = OnStackStart;
        _onBill = OnBill;

        // The success panel goes over the scene; a label left showing would run through its text.
        _onPanel = (_, _) => group.Alpha = 0f;
    }

    /// <summary>The amount shown now.</summary>
    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        EventBus<MoneyStackStartEvent>.AddListener(_onStart);
        EventBus<MoneyStackWipEvent>.AddListener(_onBill);
        EventBus<LevelCanvasActivatedEvent>.AddListener(_onPanel);
    }

    protected override void OnDisable()
    {
        EventBus<MoneyStackStartEvent>.RemoveListener(_onStart);
        EventBus<MoneyStackWipEvent>.RemoveListener(_onBill);
        EventBus<LevelCanvasActivatedEvent>.RemoveListener(_onPanel);
    }

    private void OnStackStart(object sender, MoneyStackStartEvent e)
    {
        _money = e.Money;
        _bills = 0;
        _billsToCome = -1;
        group.Alpha = 1f;
        if (handCounter.Exists())
        {
            handCounter.SetActive(false);
        }

        // Below two, the stack reveals no bill: the sum is all there is to show.
        Show(e.Money < 2 ? e.Money : 0);
    }

    private void OnBill(object sender, MoneyStackWipEvent e)
    {
        if (_billsToCome < 0)
        {
            // The stack reveals one bill per two of money, as many as it holds: the count the sum is spread over.
            _billsToCome = Math.Min(_money / 2, e.NewTransform.Parent!.ChildCount);
        }

        _bills++;
        Show(_billsToCome <= 0 || _bills >= _billsToCome ? _money : (int)((long)_money * _bills / _billsToCome));
    }

    private void Show(int value)
    {
        Shown = value;
        amount.SetNumber(value, Prefix);
    }
}
