using System.Globalization;
using System.Text;
using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// A level layout file as the editor reads and writes it: the pieces it holds and the text they came from. Saving
/// starts from that text every time and replaces only the values of the pieces that changed, inserts added pieces
/// in the style of their neighbours and cuts removed ones, so the file keeps its key order, its spacing and
/// every untouched line.
/// </summary>
internal sealed class LayoutFile
{
    private static readonly string[] FieldOrder = ["kind", "lane", "distance", "count", "spacing"];

    private readonly JsonSpan _placements;
    private readonly int _placementsIndent;

    private LayoutFile(string text, JsonSpan root, JsonSpan placements, List<EditorPiece> pieces)
    {
        Text = text;
        _placements = placements;
        _placementsIndent = JsonText.IndentAt(text, root.Members.First(static m => m.Name == "placements").NameStart);
        Pieces = pieces;
        TrackLength = root.Member("trackLength") is { } length && length.TryNumber(out var l) ? (float)l : new LevelLayout().trackLength;
        FinishArms = root.Member("finishArms") is { } arms && arms.TryNumber(out var a) ? (int)a : new LevelLayout().finishArms;
        Title = root.Member("title") is { Kind: '"' } title ? title.Value : string.Empty;
    }

    /// <summary>The file's text as it was read.</summary>
    public string Text { get; }

    /// <summary>The pieces as the file holds them, in file order; each one's <see cref="EditorPiece.Origin"/> is its index.</summary>
    public IReadOnlyList<EditorPiece> Pieces { get; }

    public float TrackLength { get; }

    public int FinishArms { get; }

    public string Title { get; }

    /// <summary>Reads a layout's text; throws <see cref="FormatException"/> with a message naming the field where it cannot be edited.</summary>
    public static LayoutFile Parse(string text)
    {
        var root = JsonSpan.Parse(text);
        if (root.Kind != '{')
        {
            throw new FormatException("the file does not hold one JSON object; a layout is { \"$type\": \"LevelLayout\", … }");
        }

        if (root.Member("placements") is not { Kind: '[' } placements)
        {
            throw new FormatException("placements is missing or not a list; a layout lists its pieces in \"placements\": [ … ]");
        }

        var pieces = new List<EditorPiece>(placements.Items.Count);
        for (var i = 0; i < placements.Items.Count; i++)
        {
            var item = placements.Items[i];
            if (item.Kind != '{')
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"placements[{i}] is not an object; each entry is an object with kind, lane and distance"));
            }

            if (item.Member("kind") is not { Kind: '"' } kindValue || !Enum.TryParse<PlacementKind>(kindValue.Value, ignoreCase: false, out var kind)
                || !Enum.IsDefined(kind) || char.IsAsciiDigit(kindValue.Value.FirstOrDefault()))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"placements[{i}].kind is not one of {string.Join(", ", Enum.GetNames<PlacementKind>())}"));
            }

            pieces.Add(new EditorPiece(
                kind,
                Number(item, "lane", i, 0f),
                Number(item, "distance", i, 0f),
                (int)Number(item, "count", i, 1f),
                Number(item, "spacing", i, EditorPiece.DefaultSpacing),
                Origin: i));
        }

        return new LayoutFile(text, root, placements, pieces);
    }

    /// <summary>The file's text with <paramref name="pieces"/> as its placements; the text as read when they are the pieces read.</summary>
    public string Render(IReadOnlyList<EditorPiece> pieces)
    {
        var items = new List<string>(pieces.Count);
        foreach (var piece in pieces)
        {
            items.Add(piece.Origin >= 0 && piece.Origin < Pieces.Count ? Patched(piece) : Fresh(piece));
        }

        return JsonText.ReplaceItems(Text, _placements, _placementsIndent, items);
    }

    /// <summary>A piece read from the file, its entry's text with only the changed values replaced.</summary>
    private string Patched(EditorPiece piece)
    {
        var was = Pieces[piece.Origin];
        var item = _placements.Items[piece.Origin];
        var text = Text[item.Start..item.End];
        if (piece == was)
        {
            return text;
        }

        var replacements = new List<(int Start, int End, string Literal)>();
        var inserted = new StringBuilder();
        var separator = item.Members.Count >= 2 ? Text[item.Members[0].Value.End..item.Members[1].NameStart] : ", ";
        var colon = item.Members.Count > 0 ? JsonText.ColonOf(Text, item.Members[0]) : ": ";
        foreach (var field in FieldOrder)
        {
            var (now, before, isDefault) = Field(piece, was, field);
            if (now == before)
            {
                continue;
            }

            if (item.Member(field) is { } value)
            {
                replacements.Add((value.Start - item.Start, value.End - item.Start, now));
            }
            else if (!isDefault)
            {
                inserted.Append(separator).Append(JsonText.Quote(field)).Append(colon).Append(now);
            }
        }

        var s = new StringBuilder(text);
        if (inserted.Length > 0)
        {
            var at = item.Members.Count > 0 ? item.Members[^1].Value.End - item.Start : 1;
            s.Insert(at, item.Members.Count > 0 ? inserted.ToString() : inserted.ToString(separator.Length, inserted.Length - separator.Length));
        }

        // From the end, so that each replacement's offsets still hold; all of them lie before any insertion point.
        replacements.Sort(static (a, b) => b.Start.CompareTo(a.Start));
        foreach (var (start, end, literal) in replacements)
        {
            s.Remove(start, end - start).Insert(start, literal);
        }

        return s.ToString();
    }

    /// <summary>A piece added in the editor, written as its neighbours are.</summary>
    private string Fresh(EditorPiece piece)
    {
        string open, separator, colon, close;
        var model = _placements.Items.FirstOrDefault(static i => i.Kind == '{' && i.Members.Count >= 2);
        if (model is not null)
        {
            open = Text[model.Start..model.Members[0].NameStart];
            separator = Text[model.Members[0].Value.End..model.Members[1].NameStart];
            colon = JsonText.ColonOf(Text, model.Members[0]);
            close = Text[model.Members[^1].Value.End..model.End];
        }
        else
        {
            var memberIndent = new string(' ', _placementsIndent + 4);
            open = "{\n" + memberIndent;
            separator = ",\n" + memberIndent;
            colon = ": ";
            close = "\n" + new string(' ', _placementsIndent + 2) + "}";
        }

        var s = new StringBuilder(open);
        var first = true;
        foreach (var field in FieldOrder)
        {
            var (now, _, isDefault) = Field(piece, piece, field);
            if (isDefault && field is "count" or "spacing")
            {
                continue;
            }

            if (!first)
            {
                s.Append(separator);
            }

            first = false;
            s.Append(JsonText.Quote(field)).Append(colon).Append(now);
        }

        return s.Append(close).ToString();
    }

    /// <summary>A field's literal now and as read, and whether the value now is the one a file may leave out.</summary>
    private static (string Now, string Before, bool IsDefault) Field(EditorPiece now, EditorPiece was, string field) => field switch
    {
        "kind" => (JsonText.Quote(now.Kind.ToString()), JsonText.Quote(was.Kind.ToString()), false),
        "lane" => (JsonText.Number(now.Lane), JsonText.Number(was.Lane), false),
        "distance" => (JsonText.Number(now.Distance), JsonText.Number(was.Distance), false),
        "count" => (JsonText.Number(now.Count), JsonText.Number(was.Count), now.Count == 1),
        _ => (JsonText.Number(now.Spacing), JsonText.Number(was.Spacing), now.Spacing == EditorPiece.DefaultSpacing),
    };

    private static float Number(JsonSpan item, string field, int index, float fallback)
    {
        if (item.Member(field) is not { } value)
        {
            return fallback;
        }

        if (!value.TryNumber(out var number) || !double.IsFinite(number))
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"placements[{index}].{field} is not a number"));
        }

        return (float)number;
    }
}
