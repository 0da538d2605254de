using Tinmarsh.Engine.Core;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.UI;

/// <summary>
/// Once per installation, at the first sale on a sell band: a short text on who pays for cones. Saved as shown
/// the moment it shows, so a run cut short does not show it again.
/// </summary>
public sealed class FirstLevelHint : Component
{
    public const string Text = "Sell bands and customers pay for cones.\nCones that jump into the giant ice cream\nare not paid for.";

    public TimedBanner banner = null!;

    private readonly EventListener<ConePriceChangedEvent> _onPriceChanged;

    public FirstLevelHint() => _onPriceChanged = OnPriceChanged;

    protected override void OnEnable() => EventBus<ConePriceChangedEvent>.AddListener(_onPriceChanged);

    protected override void OnDisable() => EventBus<ConePriceChangedEvent>.RemoveListener(_onPriceChanged);

    private void OnPriceChanged(object sender, ConePriceChangedEvent e)
    {
        if (!e.IsSell || PlayerProgress.HintShown)
        {
            return;
        }

        PlayerProgress.MarkHintShown();
        banner.Show(Text);
    }
}
