using System.Globalization;
using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// <c>--edit new</c>: a level the game and the content check accept at once — a layout under <c>Levels/</c>, the
/// level database's entry after the last level, a token set for it, and the last unlockable's span stretched over
/// it when no span reaches it yet. Each file is edited in place and written atomically; the database last, since
/// its entry is what puts the level in play. All or nothing: every new text is made before any is written, and a
/// write that fails takes back the ones before it, so a failure never leaves half a level behind.
/// </summary>
internal static class NewLevel
{
    public const string DatabaseFile = "Modules/PrefabLevelDatabase.json";
    public const string TokensFile = "Modules/AdjustEventTokensDatabase.json";
    public const string UnlockablesFolder = "Unlockables";

    public const string LayoutText = """
        {
          "$type": "LevelLayout",
          "title": "New level",
          "trackLength": 100,
          "finishArms": 4,
          "placements": [
            {
              "kind": "Cone",
              "lane": 0,
              "distance": 8,
              "count": 4
            }
          ]
        }

        """;

    /// <summary>The level names the database lists, in play order ("Level_03" for "LevelTemplates/Level_03").</summary>
    public static List<string> ListLevels(string resources)
    {
        var (_, levels) = ReadArray(resources, DatabaseFile, "levels");
        var names = new List<string>(levels.Items.Count);
        foreach (var item in levels.Items)
        {
            names.Add(item.Value[(item.Value.LastIndexOf('/') + 1)..]);
        }

        return names;
    }

    /// <summary>Writes the new level's files; returns its number on screen, counted from 1.</summary>
    /// <exception cref="FormatException">A file the new level extends cannot be read or is not as the game writes it; nothing was written.</exception>
    /// <exception cref="NewLevelWriteException">A file could not be written; the files written before it were taken back.</exception>
    public static int Create(string resources, TextWriter output) => Create(resources, output, AtomicFile.WriteText);

    /// <summary>As <see cref="Create(string, TextWriter)"/>, writing each file through <paramref name="write"/>.</summary>
    internal static int Create(string resources, TextWriter output, Action<string, string> write)
    {
        var (dbText, levels) = ReadArray(resources, DatabaseFile, "levels");
        var (tokensText, tokens) = ReadArray(resources, TokensFile, "_allLevelTokens");
        var index = levels.Items.Count;
        var number = index;
        string name;
        do
        {
            name = string.Create(CultureInfo.InvariantCulture, $"Level_{number:00}");
            number++;
        }
        while (File.Exists(Path.Combine(resources, ContentRegistry.LayoutFolder, name + ".json")));

        // Every file's new text first, in the order they are written; the old text is what a failure puts back.
        var edits = new List<(string File, string? Old, string New, string Said)>
        {
            ($"{ContentRegistry.LayoutFolder}/{name}.json", null, LayoutText.ReplaceLineEndings("\n"), $"edit: wrote {ContentRegistry.LayoutFolder}/{name}.json, a new layout: one row of cones on a track 100 long."),
        };

        var tokensAdded = 0;
        var tokensBefore = tokensText;
        while (tokens.Items.Count + tokensAdded <= index)
        {
            var text = tokensText;
            var array = JsonSpan.Parse(text).Member("_allLevelTokens")!;
            tokensText = JsonText.AppendItem(text, array, Indent(text, "_allLevelTokens"), TokenSet(text, array, tokens.Items.Count + tokensAdded));
            tokensAdded++;
        }

        if (tokensAdded > 0)
        {
            edits.Add((TokensFile, tokensBefore, tokensText, $"edit: added a token set for it to {TokensFile} (placeholders in the pattern of the others: put the tracker's own tokens there before shipping)."));
        }

        if (StretchLastUnlockable(resources, index) is { } stretch)
        {
            edits.Add(stretch);
        }

        var entry = JsonText.Quote(ContentRegistry.LevelTemplateFolder + "/" + name);
        edits.Add((DatabaseFile, dbText, JsonText.AppendItem(dbText, levels, Indent(dbText, "levels"), entry), string.Create(CultureInfo.InvariantCulture, $"edit: added it to {DatabaseFile} as level {index + 1}.")));

        for (var i = 0; i < edits.Count; i++)
        {
            try
            {
                write(Path.Combine(resources, edits[i].File), edits[i].New);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TakeBack(resources, edits, i);
                throw new NewLevelWriteException(edits[i].File, ex);
            }
        }

        foreach (var edit in edits)
        {
            output.WriteLine(edit.Said);
        }

        return index + 1;
    }

    /// <summary>Puts the files written before edit <paramref name="failed"/> back as they were, the newest first.</summary>
    private static void TakeBack(string resources, List<(string File, string? Old, string New, string Said)> edits, int failed)
    {
        for (var i = failed - 1; i >= 0; i--)
        {
            var path = Path.Combine(resources, edits[i].File);
            try
            {
                if (edits[i].Old is { } old)
                {
                    AtomicFile.WriteText(path, old);
                }
                else
                {
                    File.Delete(path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The write that failed is the one to report; a folder that took the write takes it back.
            }
        }
    }

    private static (string File, string? Old, string New, string Said)? StretchLastUnlockable(string resources, int index)
    {
        var folder = Path.Combine(resources, UnlockablesFolder);
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string? lastFile = null;
        string? lastText = null;
        JsonSpan? lastFinal = null;
        var lastValue = double.MinValue;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            JsonSpan root;
            try
            {
                root = JsonSpan.Parse(text);
            }
            catch (FormatException)
            {
                continue;
            }

            if (root.Member("finalLevelIndex") is { } final && final.TryNumber(out var value) && value > lastValue)
            {
                (lastFile, lastText, lastFinal, lastValue) = (file, text, final, value);
            }
        }

        if (lastFile is null || lastValue >= index)
        {
            return null;
        }

        return ($"{UnlockablesFolder}/{Path.GetFileName(lastFile)}", lastText!, JsonText.ReplaceValue(lastText!, lastFinal!, JsonText.Number(index)),
            string.Create(CultureInfo.InvariantCulture, $"edit: {UnlockablesFolder}/{Path.GetFileName(lastFile)} now spans to level {index + 1} (finalLevelIndex {index}), so the progress bar after it stays within its unlockable; give the level an unlockable of its own there if it should earn one."));
    }

    /// <summary>A token set written as the last one is, each token in its pattern with the new level's number (s11a7k after s10a7k).</summary>
    private static string TokenSet(string text, JsonSpan array, int index)
    {
        if (array.Items.Count == 0 || array.Items[^1].Kind != '{')
        {
            var t = string.Create(CultureInfo.InvariantCulture, $"{index:00}");
            return $"{{ \"startEventToken\": \"s{t}new\", \"restartEventToken\": \"r{t}new\", \"completeEventToken\": \"c{t}new\", \"failEventToken\": \"f{t}new\" }}";
        }

        var last = array.Items[^1];
        var previous = string.Create(CultureInfo.InvariantCulture, $"{array.Items.Count - 1:00}");
        var next = string.Create(CultureInfo.InvariantCulture, $"{index:00}");
        var item = text[last.Start..last.End];
        for (var m = last.Members.Count - 1; m >= 0; m--)
        {
            var value = last.Members[m].Value;
            if (value.Kind != '"')
            {
                continue;
            }

            var token = value.Value.Contains(previous, StringComparison.Ordinal) ? ReplaceFirst(value.Value, previous, next) : value.Value + next;
            item = string.Concat(item.AsSpan(0, value.Start - last.Start), JsonText.Quote(token), item.AsSpan(value.End - last.Start));
        }

        return item;
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }

    private static int Indent(string text, string member)
    {
        var root = JsonSpan.Parse(text);
        return JsonText.IndentAt(text, root.Members.First(m => m.Name == member).NameStart);
    }

    private static (string Text, JsonSpan Array) ReadArray(string resources, string file, string member)
    {
        var path = Path.Combine(resources, file);
        string text;
        try
        {
            text = ContentFile.ReadText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new FormatException($"{file} cannot be read ({ex.Message.TrimEnd('.')})", ex);
        }

        JsonSpan root;
        try
        {
            root = JsonSpan.Parse(text);
        }
        catch (FormatException ex)
        {
            throw new FormatException($"{file} is not JSON ({ex.Message})", ex);
        }

        return root.Member(member) is { Kind: '[' } array
            ? (text, array)
            : throw new FormatException($"{file} has no list \"{member}\"; it lists one entry per level");
    }
}

/// <summary>A file of a new level could not be written; the files written before it were put back as they were.</summary>
internal sealed class NewLevelWriteException(string file, Exception inner)
    : IOException($"--edit new could not write {file} ({inner.Message.TrimEnd('.')}); nothing was added, the files are as they were", inner)
{
    /// <summary>The file, under Resources/, that could not be written.</summary>
    public string File { get; } = file;
}
