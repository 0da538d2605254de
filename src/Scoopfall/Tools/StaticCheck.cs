/*
 * Gathers the mistakes in the loaded game content into one list of problems, each naming a file, a
 * field and a remedy. Run is the way in: it walks the layouts first, collecting their numbers,
 * then passes the same list to a check each for worlds, token sets, unlockable spans and
 * unlockable pictures, which only append to it. A finding does not stop the run, so one pass can
 * report many. The content comes from the shared database instances and Resources, which must hold
 * the content before Run is called; the disk is asked directly only whether PNG files exist.
 * Messages count levels from 1, while spans hold indices from 0.
 */
using System.Globalization;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Game.Worlds;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Integrations.Adjust;

namespace Scoopfall.Tools;

/// <summary>
/// The checks that need no bot: every layout (<see cref="LayoutCheck"/>), a layout no database entry names, a level
/// with no token set, levels outside the unlockables' spans, spans that overlap or leave gaps, a missing picture.
/// Reads the content in play (after start-up or a reload), so --check-content, the live-reload panel and the
/// editor all see the same lines; it takes well under a second on the shipped content.
/// </summary>
internal static class StaticCheck
{
    /// <summary>
    /// Used only as text in messages; the levels themselves come from PrefabLevelDatabase.Instance,
    /// so changing this path does not change what is read.
    /// </summary>
    private const string DatabaseFile = "Modules/PrefabLevelDatabase.json";

    /// <summary>The problems of the content in play, read from <paramref name="resourcesRoot"/>; empty when there are none.</summary>
    public static List<ContentProblem> Run(string resourcesRoot)
    {
        var problems = new List<ContentProblem>();
        var levels = PrefabLevelDatabase.Instance.Levels;
        // Ordinal comparison makes the match case-sensitive: a layout whose name differs from its
        // entry only in case counts as unnamed.
        var named = new HashSet<string>(StringComparer.Ordinal);
        // Holds the numbers of the layouts that exist, whether or not the database names them.
        // CheckWorlds compares against it, so the loop below must have finished first.
        var layoutNumbers = new HashSet<int>();
        foreach (var level in levels)
        {
            named.Add(level.Name);
        }

        foreach (var layout in Resources.LoadAll<LevelLayout>(ContentRegistry.LayoutFolder))
        {
            var file = layout.ResourcePath + ".json";
            // Keeps what follows the last slash, so "Levels/Level_03" gives "Level_03". Without a
            // slash LastIndexOf returns -1, the slice starts at 0 and the whole path stays.
            var name = layout.ResourcePath[(layout.ResourcePath.LastIndexOf('/') + 1)..];
            layoutNumbers.Add(WorldCatalog.LayoutNumber(name));
            problems.AddRange(LayoutCheck.Check(layout, file));
            // A layout without an entry has already been counted and checked above, so its own
            // problems are listed as well as this one.
            if (!named.Contains(name))
            {
                problems.Add(new ContentProblem(file, string.Empty,
                    $"{file}: no entry of {DatabaseFile} names this layout, so no one plays it. Make sure the database's levels list \"{ContentRegistry.LevelTemplateFolder}/{name}\" where the level is to be played, or remove the file."));
            }
        }

        // The root serves only to find the folder above it, where the PNG files lie. The trailing
        // separator has to go first, or GetDirectoryName would merely strip it and return the
        // resources folder itself. A path with no parent falls back to the root as given.
        var assetsFolder = Path.GetDirectoryName(Path.GetFullPath(resourcesRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? resourcesRoot;
        CheckWorlds(problems, layoutNumbers, assetsFolder);
        CheckTokens(problems, levels.Length);
        CheckSpans(problems, levels.Length);
        CheckPictures(problems, assetsFolder);
        return problems;
    }

    /// <summary>A world is named by the layouts it dresses; one naming a layout that is not there dresses nothing there.</summary>
    private static void CheckWorlds(List<ContentProblem> problems, HashSet<int> layoutNumbers, string assetsFolder)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var world in Resources.LoadAll<World>(World.Folder))
        {
            var file = world.ResourcePath + ".json";
            var missing = new List<string>();
            // Both ends belong to the range: with first 3, last 5 and only layouts 3 and 5
            // present, the missing list holds Level_04.json. These are layout numbers taken from
            // names, not positions in the database.
            for (var level = world.FirstLevel; level <= world.LastLevel; level++)
            {
                if (!layoutNumbers.Contains(level))
                {
                    missing.Add(string.Create(c, $"{ContentRegistry.LayoutFolder}/Level_{level:D2}.json"));
                }
            }

            // All missing layouts of one world go into a single problem, hence the singular and
            // plural forms in its text.
            if (missing.Count > 0)
            {
                problems.Add(new ContentProblem(file, "file name", string.Create(c,
                    $"{file}, field 'file name': names {(missing.Count == 1 ? "the layout" : "the layouts")} {string.Join(", ", missing)}, which {(missing.Count == 1 ? "does" : "do")} not exist, so the world dresses no such level. Make sure the file is named after its first and last layout, both under {ContentRegistry.LayoutFolder}/ (such as Level_03-05.json), or add the missing {(missing.Count == 1 ? "layout" : "layouts")}.")));
            }

            Texture(problems, file, "track.texture", world.track.texture, assetsFolder);
            Texture(problems, file, "ground.texture", world.ground.texture, assetsFolder);
            // The indices in the field name count from 0, like positions in a JSON array, so a
            // message leads straight to the part.
            for (var i = 0; i < world.props.Count; i++)
            {
                var parts = world.props[i].parts;
                for (var p = 0; p < parts.Count; p++)
                {
                    Texture(problems, file, string.Create(c, $"props[{i}].parts[{p}].texture"), parts[p].texture, assetsFolder);
                }
            }
        }
    }

    /// <summary>A texture the window cannot find is drawn white, and headless nothing notices: name it before play.</summary>
    private static void Texture(List<ContentProblem> problems, string file, string field, string name, string assetsFolder)
    {
        // An empty name means colour alone and a built-in name has no PNG to look for, so both are
        // accepted before the disk is asked.
        if (name.Length == 0 || TextureNames.IsBuiltIn(name))
        {
            return;
        }

        // The slash is part of the prefix so that a folder whose name merely begins the same way
        // does not pass.
        var inFolder = name.StartsWith(TextureNames.Folder + "/", StringComparison.Ordinal);
        // A name outside the texture folder is reported even if a PNG exists at that path; inside
        // it, the file must exist.
        if (!inFolder || !File.Exists(Path.Combine(assetsFolder, name + ".png")))
        {
            var where = inFolder ? $"there is no texture {name}.png in the Assets folder" : $"'{name}' is neither a built-in texture nor a path under {TextureNames.Folder}/";
            problems.Add(new ContentProblem(file, field,
                $"{file}, field '{field}': {where}, so the window draws it white. Make sure it is empty for the colour alone, a built-in texture ({string.Join(", ", TextureNames.BuiltIn)}), or a PNG under Assets/{TextureNames.Folder}/ named by its path without .png (case-sensitive), such as \"{TextureNames.Folder}/waffle\"."));
        }
    }

    private static void CheckTokens(List<ContentProblem> problems, int levelCount)
    {
        var tokens = AdjustEventTokensDatabase.Instance;
        var file = tokens.ResourcePath + ".json";
        var covered = tokens.LevelsCovered;
        // Only a shortage is reported; more token sets than levels pass.
        if (covered < levelCount)
        {
            var c = CultureInfo.InvariantCulture;
            // Sets are matched to levels from the front, so the uncovered ones are at the end: 10
            // sets for 13 levels gives "levels 11 to 13 report", 12 sets gives "level 13 reports".
            var which = covered + 1 == levelCount ? string.Create(c, $"level {levelCount} reports") : string.Create(c, $"levels {covered + 1} to {levelCount} report");
            problems.Add(new ContentProblem(file, "_allLevelTokens", string.Create(c,
                $"{file}, field '_allLevelTokens': holds {covered} token sets but {DatabaseFile} lists {levelCount} levels, so {which} no start, restart, completion or failure to Adjust. Make sure the list has one set (startEventToken, restartEventToken, completeEventToken, failEventToken) per level, in play order.")));
        }
    }

    /// <summary>
    /// The end-of-level bar measures level index i against the last unlockable (in list order) that starts below i:
    /// the spans (start, final] must follow one another from −1 to the last level's index without overlap or gap.
    /// </summary>
    private static void CheckSpans(List<ContentProblem> problems, int levelCount)
    {
        var c = CultureInfo.InvariantCulture;
        var unlockables = ProgressDatabase.Instance.Unlockables;
        // Returning here also protects the last step, which takes the final element of the list
        // and would throw on an empty one.
        if (unlockables.Count == 0)
        {
            var file = ProgressDatabase.Instance.ResourcePath + ".json";
            problems.Add(new ContentProblem(file, "_unlockables", $"{file}, field '_unlockables': lists no unlockable, so the end-of-level bar has nothing to fill towards. Make sure it lists the files under Unlockables/ in play order."));
            return;
        }

        // A span excludes its start, so one starting at -1 has index 0, which is level 1, as its
        // first.
        var expectedStart = -1;
        string? previous = null;
        foreach (var u in unlockables)
        {
            var file = u.ResourcePath + ".json";
            // The first may start below -1: the bar then starts part-filled, which is a choice, not a fault.
            if (u.startLevelIndex != expectedStart && !(previous is null && u.startLevelIndex < expectedStart))
            {
                var after = previous is null ? "the first unlockable starts at -1, before level 1" : $"it starts where {previous} ends";
                // Suppose the previous span ends at 4. A start of 6 leaves indices 5 and 6
                // uncovered, shown as levels 6 to 7; a start of 2 overlaps on indices 3 and 4,
                // shown as levels 4 to 5. The first unlockable can only reach the gap case, since
                // a lower start is let through above.
                var what = u.startLevelIndex > expectedStart
                    ? string.Create(c, $"leaves {Levels(expectedStart + 1, u.startLevelIndex)} outside every span (the bar fills past 100 % there)")
                    : string.Create(c, $"overlaps the span before it on {Levels(u.startLevelIndex + 1, expectedStart)}");
                problems.Add(new ContentProblem(file, "startLevelIndex", string.Create(c,
                    $"{file}, field 'startLevelIndex': {u.startLevelIndex} {what}. Make sure startLevelIndex is {expectedStart}: {after}.")));
            }

            // Equal values fail too, because the excluded start leaves nothing in the span. This
            // is independent of the start check, so one unlockable can yield two problems.
            if (u.finalLevelIndex <= u.startLevelIndex)
            {
                problems.Add(new ContentProblem(file, "finalLevelIndex", string.Create(c,
                    $"{file}, field 'finalLevelIndex': {u.finalLevelIndex} is not above startLevelIndex {u.startLevelIndex}, so the span holds no level. Make sure finalLevelIndex is the index of the span's last level (the N-th level of the database, --level N, is index N - 1).")));
            }

            // The larger value keeps a reversed span from pulling the expectation back: start 4
            // with final 2 makes the next span due at 4, not 2.
            expectedStart = Math.Max(u.finalLevelIndex, u.startLevelIndex);
            previous = file;
        }

        var lastIndex = levelCount - 1;
        // With 13 levels the last index is 12; spans ending at 10 leave indices 11 and 12, shown
        // as levels 12 to 13. A last span that runs past the final level is accepted.
        if (expectedStart < lastIndex)
        {
            var last = unlockables[^1];
            var file = last.ResourcePath + ".json";
            problems.Add(new ContentProblem(file, "finalLevelIndex", string.Create(c,
                $"{file}, field 'finalLevelIndex': the last span ends at {last.finalLevelIndex}, so {Levels(expectedStart + 1, lastIndex)} {(expectedStart + 1 == lastIndex ? "lies" : "lie")} beyond every unlockable and {(expectedStart + 1 == lastIndex ? "fills" : "fill")} the bar past 100 %. Make sure finalLevelIndex is {lastIndex} (the last level's index), or add an unlockable whose startLevelIndex is {last.finalLevelIndex}.")));
        }
    }

    private static void CheckPictures(List<ContentProblem> problems, string assetsFolder)
    {
        foreach (var u in ProgressDatabase.Instance.Unlockables)
        {
            Picture(problems, u, "picture", u.picture, assetsFolder);
            Picture(problems, u, "silhouette", u.silhouette, assetsFolder);
        }
    }

    private static void Picture(List<ContentProblem> problems, Unlockable u, string field, string name, string assetsFolder)
    {
        var file = u.ResourcePath + ".json";
        // Unlike a world's texture, a blank name is a problem here, and it is caught before the
        // lookup, which would otherwise ask for a file called just ".png".
        if (string.IsNullOrWhiteSpace(name))
        {
            problems.Add(new ContentProblem(file, field, $"{file}, field '{field}': is empty, so the success panel shows a white square. Make sure it names a PNG under the Assets folder without .png, such as \"Textures/Unlockables/mint-cup\"."));
        }
        else if (!File.Exists(Path.Combine(assetsFolder, name + ".png")))
        {
            problems.Add(new ContentProblem(file, field, $"{file}, field '{field}': there is no picture {name}.png in the Assets folder. Make sure the PNG exists there (all pictures of the unlockables are of one size), or correct the name (case-sensitive, without .png)."));
        }
    }

    /// <summary>"level 13" or "levels 12 to 13", by the level database's order from 1 (as --level takes them), from level indices.</summary>
    private static string Levels(int fromIndex, int toIndex) => fromIndex == toIndex
        ? string.Create(CultureInfo.InvariantCulture, $"level {fromIndex + 1} (index {fromIndex})")
        : string.Create(CultureInfo.InvariantCulture, $"levels {fromIndex + 1} to {toIndex + 1} (index {fromIndex} to {toIndex})");
}
