using System.Globalization;
using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// One thing the shop sells: a look and its price, one file each under <c>Shop/</c>. A look changes what is seen
/// (materials, particles), never a collider, a speed or a price, so that a run plays the same in every look.
/// </summary>
public abstract class ShopItem : Asset
{
    public const string Folder = "Shop";

    /// <summary>The name the shop shows.</summary>
    public string title = string.Empty;

    /// <summary>What it costs, in the money the levels pay; 0 for a look every player owns from the start.</summary>
    public int price;

    /// <summary>The look's key in the saved progress: its path under <c>Shop/</c> ("Hands/GardenGlove").</summary>
    public string Id => ResourcePath.StartsWith(Folder + "/", StringComparison.Ordinal) ? ResourcePath[(Folder.Length + 1)..] : ResourcePath;

    /// <summary>What the look dresses.</summary>
    public abstract LookSlot Slot { get; }

    /// <summary>Whether every player owns it without buying it.</summary>
    public bool IsFree => price == 0;

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (string.IsNullOrWhiteSpace(title))
        {
            throw new InvalidDataException("title is empty; give the look the name the shop shows, such as \"Garden glove\"");
        }

        if (title.Length > 24)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"title is {title.Length} characters long; the shop's card holds at most 24"));
        }

        if (price < 0 || price > Wallet.MaxTotal)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"price is {price}; it is from 0 (owned from the start) to {Wallet.MaxTotal}"));
        }

        Check();
    }

    /// <summary>The look's own fields, checked after the common ones; throws <see cref="InvalidDataException"/> naming the field.</summary>
    protected abstract void Check();
}
