using System.Globalization;
using System.Text;

namespace Scoopfall.Editor;

/// <summary>
/// Where a JSON value stands in its file's text: the editor rewrites a value by replacing its characters and keeps
/// every other character of the file as it was, so a saved file differs from the old one only where the edit was.
/// </summary>
internal sealed class JsonSpan
{
    private JsonSpan(char kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    /// <summary>'{' object, '[' array, '"' string, '0' number, 'l' true, false or null.</summary>
    public char Kind { get; }

    /// <summary>Index of the value's first character.</summary>
    public int Start { get; }

    /// <summary>Index just past the value's last character.</summary>
    public int End { get; private set; }

    /// <summary>An object's members in file order, each with the index of its name's opening quote.</summary>
    public List<(string Name, int NameStart, JsonSpan Value)> Members { get; } = [];

    /// <summary>An array's items in file order.</summary>
    public List<JsonSpan> Items { get; } = [];

    /// <summary>A string's text, unescaped; a number's or literal's text as written.</summary>
    public string Value { get; private set; } = string.Empty;

    public JsonSpan? Member(string name)
    {
        foreach (var (n, _, value) in Members)
        {
            if (n == name)
            {
                return value;
            }
        }

        return null;
    }

    public bool TryNumber(out double number) =>
        double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && Kind == '0';

    /// <summary>Reads the one value <paramref name="text"/> holds; throws <see cref="FormatException"/> naming the line where it is not JSON.</summary>
    public static JsonSpan Parse(string text)
    {
        var reader = new Reader(text);
        reader.SkipSpace();
        var root = reader.ReadValue(depth: 0);
        reader.SkipSpace();
        if (reader.Position < text.Length)
        {
            throw reader.Fail("text after the end of the document");
        }

        return root;
    }

    private sealed class Reader(string text)
    {
        private const int MaxDepth = 64;

        public int Position { get; private set; }

        public void SkipSpace()
        {
            while (Position < text.Length && text[Position] is ' ' or '\t' or '\r' or '\n')
            {
                Position++;
            }
        }

        public JsonSpan ReadValue(int depth)
        {
            if (depth > MaxDepth)
            {
                throw Fail("values nested too deeply");
            }

            if (Position >= text.Length)
            {
                throw Fail("the document ends where a value belongs");
            }

            var span = new JsonSpan(text[Position] switch { '{' => '{', '[' => '[', '"' => '"', 't' or 'f' or 'n' => 'l', _ => '0' }, Position);
            switch (span.Kind)
            {
                case '{':
                    Position++;
                    SkipSpace();
                    if (Peek() == '}')
                    {
                        Position++;
                        break;
                    }

                    while (true)
                    {
                        SkipSpace();
                        var nameStart = Position;
                        if (Peek() != '"')
                        {
                            throw Fail("a member name in double quotes was expected");
                        }

                        var name = ReadString();
                        SkipSpace();
                        Expect(':');
                        SkipSpace();
                        span.Members.Add((name, nameStart, ReadValue(depth + 1)));
                        SkipSpace();
                        if (Peek() == ',')
                        {
                            Position++;
                            continue;
                        }

                        Expect('}');
                        break;
                    }

                    break;
                case '[':
                    Position++;
                    SkipSpace();
                    if (Peek() == ']')
                    {
                        Position++;
                        break;
                    }

                    while (true)
                    {
                        SkipSpace();
                        span.Items.Add(ReadValue(depth + 1));
                        SkipSpace();
                        if (Peek() == ',')
                        {
                            Position++;
                            continue;
                        }

                        Expect(']');
                        break;
                    }

                    break;
                case '"':
                    span.Value = ReadString();
                    break;
                default:
                    var start = Position;
                    while (Position < text.Length && (char.IsAsciiLetterOrDigit(text[Position]) || text[Position] is '-' or '+' or '.'))
                    {
                        Position++;
                    }

                    span.Value = text[start..Position];
                    if (span.Value.Length == 0 || (span.Kind == 'l' && span.Value is not ("true" or "false" or "null"))
                        || (span.Kind == '0' && !double.TryParse(span.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                    {
                        Position = start;
                        throw Fail("a value was expected");
                    }

                    break;
            }

            span.End = Position;
            return span;
        }

        public FormatException Fail(string what)
        {
            var line = 1;
            for (var i = 0; i < Position && i < text.Length; i++)
            {
                if (text[i] == '\n')
                {
                    line++;
                }
            }

            return new FormatException(string.Create(CultureInfo.InvariantCulture, $"line {line}: {what}"));
        }

        private char Peek() => Position < text.Length ? text[Position] : '\0';

        private void Expect(char c)
        {
            if (Peek() != c)
            {
                throw Fail($"'{c}' was expected");
            }

            Position++;
        }

        private string ReadString()
        {
            Position++;
            var value = new StringBuilder();
            while (true)
            {
                if (Position >= text.Length || text[Position] == '\n')
                {
                    throw Fail("a string is not closed");
                }

                var c = text[Position++];
                if (c == '"')
                {
                    return value.ToString();
                }

                if (c != '\\')
                {
                    value.Append(c);
                    continue;
                }

                var e = Peek();
                Position++;
                switch (e)
                {
                    case 'n': value.Append('\n'); break;
                    case 't': value.Append('\t'); break;
                    case 'r': value.Append('\r'); break;
                    case 'b': value.Append('\b'); break;
                    case 'f': value.Append('\f'); break;
                    case 'u' when Position + 4 <= text.Length && int.TryParse(text.AsSpan(Position, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code):
                        value.Append((char)code);
                        Position += 4;
                        break;
                    case '"' or '\\' or '/': value.Append(e); break;
                    default: throw Fail("an unknown escape in a string");
                }
            }
        }
    }
}
