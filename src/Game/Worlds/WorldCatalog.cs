using System.Globalization;
using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Game.Worlds;

/// <summary>The worlds under <c>Worlds/</c>, and which of them dresses a layout.</summary>
public static class WorldCatalog
{
    /// <summary>Every world file, by its first level; refuses two files that both name one layout.</summary>
    /// <exception cref="AssetLoadException">A world file cannot be used, holds another class, or two name the same layout.</exception>
    public static World[] Load()
    {
        // Every file of the folder, whatever it holds: one of another class (a layout copied here by mistake) would
        // otherwise be passed over, and its levels would play in another world without a word.
        var files = Resources.LoadAll<Asset>(World.Folder);
        var worlds = new World[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            worlds[i] = files[i] as World
                ?? throw new AssetLoadException($"{files[i].ResourcePath}.json: it holds a {files[i].GetType().Name}, not a world. Make sure every file under {World.Folder}/ is a world, \"$type\": \"{World.TypeName}\"");
        }

        Array.Sort(worlds, static (a, b) => a.FirstLevel.CompareTo(b.FirstLevel));
        for (var i = 1; i < worlds.Length; i++)
        {
            var before = worlds[i - 1];
            var world = worlds[i];
            if (world.FirstLevel <= before.LastLevel)
            {
                throw new AssetLoadException($"{world.ResourcePath}.json: its levels {world.FirstLevel} to {world.LastLevel} overlap those of {before.ResourcePath}.json ({before.FirstLevel} to {before.LastLevel}). Make sure each layout is named by one world file");
            }
        }

        return worlds;
    }

    /// <summary>
    /// The world of the layout named <paramref name="layoutName"/> ("Level_04" is layout 4): the one whose file
    /// names it; for a layout no file names, the world before it (so a level added past the last world plays in
    /// it); none when there are no worlds at all.
    /// </summary>
    public static World? For(IReadOnlyList<World> worlds, string layoutName)
    {
        if (worlds.Count == 0)
        {
            return null;
        }

        var number = LayoutNumber(layoutName);
        World? before = null;
        for (var i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].Covers(number))
            {
                return worlds[i];
            }

            if (worlds[i].FirstLevel <= number)
            {
                before = worlds[i];
            }
        }

        return before ?? worlds[0];
    }

    /// <summary>The number at the end of a layout's name ("Level_04" is 4); -1 for a name without one.</summary>
    public static int LayoutNumber(string layoutName)
    {
        var end = layoutName.Length;
        var start = end;
        while (start > 0 && char.IsAsciiDigit(layoutName[start - 1]))
        {
            start--;
        }

        return start < end && end - start <= 6 ? int.Parse(layoutName.AsSpan(start, end - start), CultureInfo.InvariantCulture) : -1;
    }
}
