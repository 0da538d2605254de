using System.Globalization;
using System.Text;

namespace Scoopfall.Editor;

/// <summary>Edits of a JSON file's text that keep every character they do not change.</summary>
internal static class JsonText
{
    /// <summary>A number as a layout file writes it: the shortest text that reads back to the same value.</summary>
    public static string Number(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Quote(string value)
    {
        var s = new StringBuilder("\"");
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\t': s.Append("\\t"); break;
                case '\r': s.Append("\\r"); break;
                default:
                    if (c < ' ')
                    {
                        s.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        s.Append(c);
                    }

                    break;
            }
        }

        return s.Append('"').ToString();
    }

    /// <summary>The column at which the line holding <paramref name="index"/> starts its text, in spaces.</summary>
    public static int IndentAt(string text, int index)
    {
        var lineStart = text.LastIndexOf('\n', Math.Max(0, index - 1)) + 1;
        var column = 0;
        while (lineStart + column < text.Length && text[lineStart + column] == ' ')
        {
            column++;
        }

        return column;
    }

    /// <summary>
    /// The array's items rewritten as <paramref name="items"/>, with the array's own opening and closing
    /// whitespace and the separators between its items kept as the file had them.
    /// </summary>
    public static string ReplaceItems(string text, JsonSpan array, int arrayIndent, IReadOnlyList<string> items)
    {
        var old = array.Items;
        var s = new StringBuilder(text.Length + 256);
        s.Append(text, 0, array.Start + 1);
        if (items.Count > 0)
        {
            var itemIndent = new string(' ', arrayIndent + 2);
            var leading = old.Count > 0 ? text[(array.Start + 1)..old[0].Start] : "\n" + itemIndent;
            var trailing = old.Count > 0 ? text[old[^1].End..(array.End - 1)] : "\n" + new string(' ', arrayIndent);
            var defaultSeparator = old.Count >= 2 ? text[old[0].End..old[1].Start] : ",\n" + itemIndent;
            s.Append(leading);
            for (var k = 0; k < items.Count; k++)
            {
                if (k > 0)
                {
                    s.Append(k - 1 < old.Count - 1 ? text[old[k - 1].End..old[k].Start] : defaultSeparator);
                }

                s.Append(items[k]);
            }

            s.Append(trailing);
        }

        s.Append(text, array.End - 1, text.Length - (array.End - 1));
        return s.ToString();
    }

    /// <summary>The text with one more item at the end of the array.</summary>
    public static string AppendItem(string text, JsonSpan array, int arrayIndent, string item)
    {
        var items = new List<string>(array.Items.Count + 1);
        foreach (var old in array.Items)
        {
            items.Add(text[old.Start..old.End]);
        }

        items.Add(item);
        return ReplaceItems(text, array, arrayIndent, items);
    }

    /// <summary>The text with one value replaced by <paramref name="literal"/>.</summary>
    public static string ReplaceValue(string text, JsonSpan value, string literal) =>
        string.Concat(text.AsSpan(0, value.Start), literal, text.AsSpan(value.End));

    /// <summary>The text between a member's name and its value, such as <c>": "</c>.</summary>
    public static string ColonOf(string text, (string Name, int NameStart, JsonSpan Value) member)
    {
        var colon = text.IndexOf(':', member.NameStart + member.Name.Length + 1);
        return colon >= 0 && colon < member.Value.Start ? text[colon..member.Value.Start] : ": ";
    }
}
