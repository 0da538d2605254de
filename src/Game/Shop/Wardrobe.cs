using System.Text;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// The looks the player owns and the one worn in each slot, kept in <c>prefs.json</c>: <see cref="OwnedKey"/>
/// lists the bought looks by id, separated by commas, and <c>Shop.Hand</c>, <c>Shop.Cone</c> and
/// <c>Shop.Trail</c> name the worn ones. A purchase takes the price and adds the look in one frame, so one save
/// holds both. Saved ids no look file has are named once and not used.
/// </summary>
public static class Wardrobe
{
    public const string OwnedKey = "Shop.Owned";
    public const string HandKey = "Shop.Hand";
    public const string ConeKey = "Shop.Cone";
    public const string TrailKey = "Shop.Trail";

    /// <summary>The id of a design event for a bought look: this, then the look's id ("shop:buy:Hands/GardenGlove").</summary>
    public const string PurchaseEventPrefix = "shop:buy:";

    private static readonly HashSet<string> Owned = new(StringComparer.Ordinal);
    private static readonly ShopItem?[] Worn = new ShopItem?[3];
    private static bool s_read;

    static Wardrobe() => EngineState.RegisterReset(Reset);

    /// <summary>Moves on at every purchase or change of what is worn.</summary>
    public static int Version { get; private set; }

    /// <summary>Whether the player may wear <paramref name="item"/>: it is free or was bought.</summary>
    public static bool Owns(ShopItem item)
    {
        EnsureRead();
        return item.IsFree || Owned.Contains(item.Id);
    }


    /// <summary>The look worn in <paramref name="slot"/>; none for a trail not chosen.</summary>
    public static ShopItem? WornIn(LookSlot slot)
    {
        EnsureRead();
        return Worn[(int)slot];
    }

    /// <summary>
    /// Buys <paramref name="item"/> with the wallet: takes its price, adds it to the owned looks, wears it and reports
    /// the purchase as a design event. A look owned already, or dearer than the wallet, costs nothing and changes nothing.
    /// </summary>
    public static PurchaseResult Buy(ShopItem item)
    {
        if (Owns(item))
        {
            return PurchaseResult.AlreadyOwned;
        }

        if (!Wallet.TrySpend(item.price))
        {
            return PurchaseResult.TooLittle;
        }

        Owned.Add(item.Id);
        PlayerPrefs.SetString(OwnedKey, Join(Owned));
        Log.Info($"Wardrobe: bought {item.Id} for {item.price}; {Wallet.Total} left.");
        EventBus<DesignEvent>.Emit(typeof(Wardrobe), new DesignEvent(PurchaseEventPrefix + item.Id, item.price));
        Wear(item);
        return PurchaseResult.Bought;
    }

    /// <summary>Wears <paramref name="item"/> in its slot; false, and nothing changed, when the player does not own it.</summary>
    public static bool Wear(ShopItem item)
    {
        if (!Owns(item))
        {
            return false;
        }

        Put(item.Slot, item);
        return true;
    }

    /// <summary>Takes the trail off; the hand and the cones always wear a look.</summary>
    public static void TakeOffTrail() => Put(LookSlot.Trail, null);

    /// <summary>Forgets the bought looks and what is worn, with the rest of the saved progress.</summary>
    public static void Forget()
    {
        PlayerPrefs.DeleteKey(OwnedKey);
        PlayerPrefs.DeleteKey(HandKey);
        PlayerPrefs.DeleteKey(ConeKey);
        PlayerPrefs.DeleteKey(TrailKey);
        Owned.Clear();
        s_read = true;
        for (var i = 0; i < Worn.Length; i++)
        {
            Worn[i] = ShopCatalog.DefaultFor((LookSlot)i);
        }

        Changed();
    }

    /// <summary>Called when the catalog was read (again): the saved looks are checked against the files now in use.</summary>
    internal static void Recheck()
    {
        s_read = false;
        Version++;
    }

    private static void Put(LookSlot slot, ShopItem? item)
    {
        EnsureRead();
        if (ReferenceEquals(Worn[(int)slot], item))
        {
            return;
        }

        Worn[(int)slot] = item;
        if (item is null)
        {
            PlayerPrefs.DeleteKey(KeyOf(slot));
        }
        else
        {
            PlayerPrefs.SetString(KeyOf(slot), item.Id);
        }

        Changed();
    }

    private static void Changed()
    {
        Version++;
        EventBus<LookChangedEvent>.Emit(typeof(Wardrobe), default);
    }

    private static string KeyOf(LookSlot slot) => slot switch
    {
        LookSlot.Hand => HandKey,
        LookSlot.Cone => ConeKey,
        _ => TrailKey,
    };

    private static void EnsureRead()
    {
        if (s_read)
        {
            return;
        }

        s_read = true;
        Owned.Clear();
        var unknown = new List<string>();
        foreach (var id in PlayerPrefs.GetString(OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (ShopCatalog.Find(id) is { } item)
            {
                Owned.Add(item.Id);
            }
            else
            {
                unknown.Add(id);
            }
        }

        if (unknown.Count > 0)
        {
            Log.Warning($"Wardrobe: prefs.json lists under {OwnedKey} looks no file under {ShopItem.Folder}/ has ({string.Join(", ", unknown)}), so they are not used. Make sure {OwnedKey} names looks by their path under {ShopItem.Folder}/ without .json, separated by commas, such as \"Hands/GardenGlove\".");
        }

        for (var i = 0; i < Worn.Length; i++)
        {
            var slot = (LookSlot)i;
            var key = KeyOf(slot);
            Worn[i] = ShopCatalog.DefaultFor(slot);
            if (!PlayerPrefs.HasKey(key))
            {
                continue;
            }

            var id = PlayerPrefs.GetString(key);
            var item = ShopCatalog.Find(id);
            if (item is null || item.Slot != slot)
            {
                Log.Warning($"Wardrobe: prefs.json says {key} = \"{id}\", which is no {slot.ToString().ToLowerInvariant()} look under {ShopItem.Folder}/, so it is not used and the {(slot == LookSlot.Trail ? "chain runs without a trail" : "free look is worn")}. Make sure {key} names a {slot}Look by its path under {ShopItem.Folder}/ without .json, or remove it.");
            }
            else if (!item.IsFree && !Owned.Contains(item.Id))
            {
                Log.Warning($"Wardrobe: prefs.json says {key} = \"{id}\", a look that {OwnedKey} does not list as bought, so it is not used. Buy it in the shop, or remove {key}.");
            }
            else
            {
                Worn[i] = item;
            }
        }
    }

    private static string Join(HashSet<string> ids)
    {
        var sorted = new List<string>(ids);
        sorted.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var id in sorted)
        {
            text.Append(text.Length > 0 ? "," : string.Empty).Append(id);
        }

        return text.ToString();
    }

    internal static void Reset()
    {
        Owned.Clear();
        Array.Clear(Worn);
        s_read = false;
        Version = 0;
    }
}
