using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Shop;

/// <summary>The looks the shop sells, read from <c>Shop/</c> at start-up (and again with the rest of the content).</summary>
public static class ShopCatalog
{
    private static ShopItem[] s_items = [];

    static ShopCatalog() => EngineState.RegisterReset(static () => s_items = []);

    /// <summary>Every look, the hand's first, then the cones', then the trails'; within a kind by price, then by title.</summary>
    public static IReadOnlyList<ShopItem> Items => s_items;

    /// <summary>
    /// Reads every file under <c>Shop/</c>; the catalog in use changes only when all of them can be used, and
    /// <see cref="Wardrobe"/> checks the saved looks against it again.
    /// </summary>
    /// <exception cref="AssetLoadException">A file cannot be used: another class, a material the game does not have, no free hand or cone look.</exception>
    public static void Load()
    {
        var files = Resources.LoadAll<Asset>(ShopItem.Folder);
        var items = new ShopItem[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            var item = files[i] as ShopItem
                ?? throw new AssetLoadException($"{files[i].ResourcePath}.json: it holds a {files[i].GetType().Name}, not a look. Make sure every file under {ShopItem.Folder}/ is a look, \"$type\": \"{HandLook.TypeName}\", \"{ConeLook.TypeName}\" or \"{TrailLook.TypeName}\"");
            if (item is MaterialLook look)
            {
                foreach (var name in look.materials.Keys)
                {
                    if (Resources.Load<Material>(MaterialFolder + "/" + name) is null)
                    {
                        throw new AssetLoadException($"{item.ResourcePath}.json, field 'materials.{name}': the game has no material {MaterialFolder}/{name}.json to replace. Make sure each name under materials is the file name of one of the game's materials, such as \"Skin\" or \"Waffle\"");
                    }
                }
            }

            items[i] = item;
        }

        Array.Sort(items, static (a, b) =>
            a.Slot != b.Slot ? a.Slot.CompareTo(b.Slot)
            : a.price != b.price ? a.price.CompareTo(b.price)
            : string.CompareOrdinal(a.title, b.title));
        foreach (var slot in (ReadOnlySpan<LookSlot>)[LookSlot.Hand, LookSlot.Cone])
        {
            if (Array.FindIndex(items, item => item.Slot == slot && item.IsFree) < 0)
            {
                throw new AssetLoadException($"{ShopItem.Folder}/: no {slot.ToString().ToLowerInvariant()} look has price 0, so a new player would have none to wear. Make sure one file under {ShopItem.Folder}/ is a {slot}Look with \"price\": 0");
            }
        }

        s_items = items;
        Wardrobe.Recheck();
    }

    /// <summary>The look saved under <paramref name="id"/> ("Hands/GardenGlove"); none for an id no file has.</summary>
    public static ShopItem? Find(string id)
    {
        foreach (var item in s_items)
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The look a player wears in <paramref name="slot"/> before choosing one: the first free one; none for the trail.</summary>
    public static ShopItem? DefaultFor(LookSlot slot)
    {
        if (slot == LookSlot.Trail)
        {
            return null;
        }

        foreach (var item in s_items)
        {
            if (item.Slot == slot && item.IsFree)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Where the materials a look names are.</summary>
    public const string MaterialFolder = "Materials";
}
