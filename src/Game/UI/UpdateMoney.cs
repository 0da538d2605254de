using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The money counter above the hand. It shows the value of the cones on the hand, pops a floating "$n" for each
/// gain, and keeps the money earned in the level: what was carried, plus what was sold or handed over at the finish.
/// </summary>
public sealed class UpdateMoney : Component
{
    /// <summary>The value of the cones on the hand: the number shown.</summary>
    [NonSerialized]
    public int totalPriceOfList;

    /// <summary>The money earned in the level; the player hands it to the money stack and it is the level's score.</summary>
    public int totalMoney;

    /// <summary>How many price changes arrived; the first is the price of the cone the hand starts with.</summary>
    [NonSerialized]
    public float count;

    /// <summary>The floating price text shown now, at most one.</summary>
    [NonSerialized]
    public GameObject? floatingText;

    /// <summary>The floating price text to create; a text label sits on its root.</summary>
    public GameObject floatingTextPrefab = null!;

    /// <summary>Its local position is where floating texts appear.</summary>
    public Transform targetTransform = null!;

    public TextLabel moneyText = null!;

    private const string FloatingTextPrefix = "$";

    private readonly EventListener<ConePriceChangedEvent> _onConePriceChanged;

    public UpdateMoney() => _onConePriceChanged = OnConePriceChanged;

    protected override void OnEnable() => EventBus<ConePriceChangedEvent>.AddListener(_onConePriceChanged);

    protected override void OnDisable() => EventBus<ConePriceChangedEvent>.RemoveListener(_onConePriceChanged);

    public void OnConePriceChanged(object sender, ConePriceChangedEvent e)
    {
        count += 1f;
        if (floatingText.Exists())
        {
            Destroy(floatingText);
        }

        totalPriceOfList += e.DeltaPrice;
        if (e.DeltaPrice >= 0)
        {
            totalMoney += e.DeltaPrice;
            UpdateUI(e.DeltaPrice);

            // The very first change is the starting cone's price: it counts but does not pop.
            if (count != 1f)
            {
                var text = Instantiate(floatingTextPrefab);
                text.Transform.SetPositionAndRotation(targetTransform.LocalPosition, System.Numerics.Quaternion.Identity);
                text.Transform.SetParent(Transform, worldPositionStays: false);
                floatingText = text;
                text.GetComponent<TextLabel>()!.SetNumber(e.DeltaPrice, FloatingTextPrefix);
            }

            return;
        }

        // A cone sold on a band, or handed to an arm at the finish, stays earned; any other loss is money lost.
        if ((e.IsArm && !e.IsFinish) || (!e.IsArm && !e.IsSell))
        {
            totalMoney += e.DeltaPrice;
        }

        UpdateUI(e.DeltaPrice);
    }

    /// <summary>Shows the value on the hand; <paramref name="delta"/> is not used.</summary>
    public void UpdateUI(int delta) => moneyText.SetNumber(totalPriceOfList);
}
