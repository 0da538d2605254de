using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

// Price bookkeeping: every cone hears every emission and reacts only to its own. The price never falls; the
// value leaves the hand only through the negative emissions of Release, GiveToArm and GiveToSellBand.
public sealed partial class ConeBehaviour
{
    /// <summary>The whole price joins the hand; a cone without a price is worth 1.</summary>
    public void OnConeAdded(object sender, AddConeEvent e)
    {
        if (!ReferenceEquals(e.Cone, this))
        {
            return;
        }

        if (priceOfCone == 0)
        {
            priceOfCone = 1;
        }

        EmitGain(priceOfCone);
    }

    public void OnCreamAdded(object sender, AddCreamToConeEvent e) => AddToppingPrice(sender, 2);

    public void OnSprinkleAdded(object sender, AddSprinkleToConeEvent e) => AddToppingPrice(sender, 3);

    public void OnCherryAdded(object sender, AddCherryToConeEvent e) => AddToppingPrice(sender, 3);

    public void OnOreoAdded(object sender, AddOreoToConeEvent e) => AddToppingPrice(sender, 3);

    public void OnOrangeAdded(object sender, AddOrangeToConeEvent e) => AddToppingPrice(sender, 4);

    public void OnCaramelAdded(object sender, AddCaramelToConeEvent e) => AddToppingPrice(sender, 3);

    public void OnCandyAdded(object sender, AddCandyToConeEvent e) => AddToppingPrice(sender, 4);

    /// <summary>An upgrade is worth the new level plus 2: 3 for the fancy cone, 4 for the cup.</summary>
    public void OnConeUpgraded(object sender, UpgradeConeEvent e)
    {
        if (!ReferenceEquals(e.Cone, this))
        {
            return;
        }

        var step = e.NewLevel + 2;
        priceOfCone += step;
        EmitGain(step);
    }

    private void AddToppingPrice(object sender, int step)
    {
        if (!OwnsModel(sender))
        {
            return;
        }

        priceOfCone += step;
        EmitGain(step);
    }

    private bool OwnsModel(object sender)
    {
        for (var i = 0; i < coneModels.Length; i++)
        {
            if (ReferenceEquals(coneModels[i], sender))
            {
                return true;
            }
        }

        return false;
    }

    private void EmitGain(int delta) => EventBus<ConePriceChangedEvent>.Emit(this, new ConePriceChangedEvent(delta, IsArm: false, IsSell: false, IsFinish: false));
}
