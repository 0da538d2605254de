/*
 * Checks the asset reader with random input in two property tests. The generators combine into
 * AllValues, which draws one Values record; Document turns that into JSON text, which is put below
 * a temporary resources folder and loaded through Resources. The first test compares the loaded
 * ProbeAsset with the values it came from. The second sends the document's bytes through Spoil one
 * to three times and accepts either a load that succeeds or an AssetLoadException in the usual
 * form. Both take new paths from the _next counter and rely on AssetFolder having set the
 * resources root, and on Shared/Other existing, before a load.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CsCheck;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

/// <summary>
/// Generated values written as an asset file and read back through the store; generated damage to such files is
/// refused with an <see cref="AssetLoadException"/> naming the file, and with nothing else.
/// </summary>
public sealed class AssetRoundTripPropertyTests : IDisposable
{
    private static readonly JsonWriterOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Its constructor points Resources.RootDirectory at the new folder, so it has to run before
    /// anything is loaded.
    /// </summary>
    private readonly AssetFolder _files = new();
    /// <summary>
    /// Number of the next generated file. A path must not be used twice within a test: the store
    /// hands out the same object for a path it has loaded, so a reused one could answer with an
    /// earlier case's values.
    /// </summary>
    private int _next;

    /// <summary>
    /// The target of every generated link, written once per test instance because its content does
    /// not vary.
    /// </summary>
    public AssetRoundTripPropertyTests() => _files.Write("Shared/Other", """{ "$type": "ProbeAsset", "count": 42 }""");

    public void Dispose()
    {
        // The folder goes last, so that its files are still there while the host shuts down.
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>The values of one <see cref="ProbeAsset"/> file.</summary>
    public sealed record Values(
        int Count, long Big, byte Small, float Speed, double Precise, bool Enabled, string? Title, ProbeMode Mode,
        Vector2 Size, Vector3 Offset, Quaternion Turn, Color Tint, bool TintAsHex, int[] Levels, List<string> Names,
        Dictionary<string, int> Prices, Dictionary<ProbeMode, float> Speeds, ProbeRecord? Record, ProbeRange Range,
        List<ProbeRecord> Records, bool LinksOther, int Hidden);

    // Limits first among the numbers, so that they come up often and a shrunk case keeps them.
    private static readonly Gen<int> Ints = Gen.Frequency((1, Gen.OneOf(int.MinValue, int.MaxValue, 0, -1)), (3, Gen.Int));

    /// <summary>
    /// (1L &lt;&lt; 53) + 1 is 9007199254740993, which no double can hold: a reader that went
    /// through double would return 9007199254740992.
    /// </summary>
    private static readonly Gen<long> Longs = Gen.Frequency((1, Gen.OneOf(long.MinValue, long.MaxValue, (1L << 53) + 1)), (3, Gen.Long));

    /// <summary>
    /// Only finite values, since JSON has no form for NaN or infinity and the writer throws on
    /// them. 1e-38f and float.Epsilon are below the smallest normal float, where precision runs
    /// out.
    /// </summary>
    private static readonly Gen<float> Floats = Gen.Frequency(
        (1, Gen.OneOf(float.MaxValue, float.MinValue, float.Epsilon, -0f, 1e-38f)),
        (4, Gen.Float.Where(float.IsFinite)));

    /// <summary>
    /// 0.1 has no exact binary form, so it shows whether the shortest written digits lead back to
    /// the same bits.
    /// </summary>
    private static readonly Gen<double> Doubles = Gen.Frequency(
        (1, Gen.OneOf(double.MaxValue, double.MinValue, double.Epsilon, -0d, 0.1)),
        (4, Gen.Double.Where(double.IsFinite)));

    /// <summary>Any well-formed text: controls, quotes, backslashes, letters of any script, characters beyond the basic plane.</summary>
    private static readonly Gen<string> Text =
        Gen.Frequency(
                (3, Gen.Char['\0', '\u007f'].Select(c => c.ToString())),
                (2, Gen.Char.Where(c => !char.IsSurrogate(c)).Select(c => c.ToString())),
                (1, Gen.OneOf("\"", "\\", "/", "\u2028", "\uFEFF", "\u00e9", "e\u0301")),
                (1, Gen.Int[0x10000, 0x10FFFF].Select(char.ConvertFromUtf32)))
            .Array[0, 12]
            .Select(parts => string.Concat(parts));

    private static readonly Gen<Vector3> Vector3s = Gen.Select(Floats, Floats, Floats, (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<ProbeRecord> Records =
        Gen.Select(Text, Ints, Vector3s, (label, weight, offset) => new ProbeRecord { label = label, weight = weight, offset = offset });

    /// <summary>
    /// The squared length must exceed 0.01, so that normalising never divides by a length near
    /// zero. Four components of 0.04 give 0.0064 and are drawn again.
    /// </summary>
    private static readonly Gen<Quaternion> Turns =
        Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1])
            .Where((x, y, z, w) => (x * x) + (y * y) + (z * z) + (w * w) > 0.01f)
            .Select((x, y, z, w) => Quaternion.Normalize(new Quaternion(x, y, z, w)));

    /// <summary>
    /// Each channel is a whole number of 255ths, because the two hex digits of the "#RRGGBBAA" form
    /// can carry nothing finer; an arbitrary float would not survive that form.
    /// </summary>
    private static readonly Gen<Color> Colours = Gen.Select(Gen.Byte, Gen.Byte, Gen.Byte, Gen.Byte, (r, g, b, a) => new Color(r / 255f, g / 255f, b / 255f, a / 255f));

    /// <summary>
    /// The 22 values are drawn in nested groups of 8, 8 and 6, and the innermost lambda still sees
    /// the outer ones. Its arguments must keep the order of the Values parameters: neighbours of
    /// the same type would swap without a compile error. A title is null in one case of seven, a
    /// record in one of four.
    /// </summary>
    private static readonly Gen<Values> AllValues =
        Gen.Select(Ints, Longs, Gen.Byte, Floats, Doubles, Gen.Bool, Gen.Frequency((1, Gen.Const((string?)null)), (6, Text.Select(t => (string?)t))), Gen.Enum<ProbeMode>())
            .SelectMany((count, big, small, speed, precise, enabled, title, mode) =>
                Gen.Select(
                        Gen.Select(Floats, Floats, (x, y) => new Vector2(x, y)), Vector3s, Turns, Colours, Gen.Bool, Ints.Array[0, 6], Text.List[0, 4],
                        Gen.Dictionary(Text, Ints)[0, 4])
                    .SelectMany((size, offset, turn, tint, hex, levels, names, prices) =>
                        Gen.Select(
                                Gen.Dictionary(Gen.Enum<ProbeMode>(), Floats)[0, 3], Gen.Frequency((1, Gen.Const((ProbeRecord?)null)), (3, Records.Select(r => (ProbeRecord?)r))),
                                Gen.Select(Floats, Floats, (min, max) => new ProbeRange { min = min, max = max }), Records.List[0, 3], Gen.Bool, Ints)
                            .Select((speeds, record, range, records, links, hidden) => new Values(
                                count, big, small, speed, precise, enabled, title, mode, size, offset, turn, tint, hex, levels, names,
                                prices, speeds, record, range, records, links, hidden))));

    [Fact]
    public void GeneratedValuesReadBackUnchanged() =>
        AllValues.Check(
            v =>
            {
                // IsType demands exactly ProbeAsset, so the class named by "$type" is checked
                // along with the load.
                var path = Write(Document(v));
                var a = Assert.IsType<ProbeAsset>(Resources.Load(path));
                // The name is the part after the last slash: path "Gen/N7" must give the name
                // "N7".
                Assert.Equal((path, path[(path.LastIndexOf('/') + 1)..]), (a.ResourcePath, a.Name));

                // Compared without tolerance, because Document writes numbers in a form that reads
                // back to the same value.
                Assert.Equal((v.Count, v.Big, v.Small, v.Speed, v.Precise, v.Enabled, v.Title, v.Mode), (a.count, a.big, a.small, a.speed, a.precise, a.enabled, a.title, a.mode));
                // The tint must match exactly in its hex form too, so a byte has to be read back
                // as byte / 255f. Hidden comes from the key "_hidden".
                Assert.Equal((v.Size, v.Offset, v.Tint, v.Hidden), (a.size, a.offset, a.tint, a.Hidden));

                // A quaternion is normalised on the way in: one rounding step either way is the same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(v.Turn, a.turn)) > 1 - 1e-6f, $"{v.Turn} read as {a.turn}");
                Assert.Equal(v.Levels, a.levels);
                Assert.Equal(v.Names, a.names);
                Assert.Equal(v.Prices, a.prices);
                Assert.Equal(v.Speeds, a.speeds);
                AssertSame(v.Record, a.record);
                Assert.Equal((v.Range.min, v.Range.max), (a.range.min, a.range.max));
                // The count comes first: it catches surplus entries and keeps the index below
                // within the list that was read.
                Assert.Equal(v.Records.Count, a.records.Count);
                for (var i = 0; i < v.Records.Count; i++)
                {
                    AssertSame(v.Records[i], a.records[i]);
                }

                // Identity, not equality: a link must give the very object that loading its path
                // gives. Without a link the file holds null, and next must be null.
                Assert.Same(v.LinksOther ? Resources.Load("Shared/Other") : null, a.next);
            },
            small: 300,
            full: 30_000,
            print: v => Document(v));

    /// <summary>Ways a hand edit or a bad disk spoils a file: cut short, a byte lost or changed, a value of the wrong kind, text no JSON holds.</summary>
    private static readonly string[] Replacements =
    [
        "null", "true", "0", "-1", "1.5", "1e400", "-1e400", "123456789012345678901234567890", "\"\"", "\"Walk\"", "\"#GG0000\"",
        "\"\\uD800\"", "\"a\\uDC00b\"", "\"Shared/Missing\"", "\"Shared/Other\"", "[]", "[1, 2]", "[1, 2, 3, 4, 5]", "{}",
        "{ \"$ref\": \"\" }", "{ \"x\": 1 }", "{ \"w\": 0, \"x\": 0, \"y\": 0, \"z\": 0 }", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "{ \"\\uD800\": 1 }", "\"\\u0000\"",
    ];

    private static readonly byte[] StrayBytes = [(byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)'"', (byte)',', (byte)':', (byte)'\\', (byte)'/', (byte)'*', 0x00, 0x80, 0xC3, 0xFF];

    /// <summary>
    /// Where and What are drawn before the size of the file is known, so Spoil reduces them with a
    /// remainder at the point of use. They are never negative, so neither is the remainder.
    /// </summary>
    public sealed record Damage(int Kind, int Where, int What)
    {
        /// <summary>
        /// The names must follow the cases of Spoil, whose default branch likewise takes every kind
        /// above 3.
        /// </summary>
        public override string ToString() => $"{(Kind switch { 0 => "cut", 1 => "drop byte", 2 => "stray byte", 3 => "swap value", _ => "repeat key" })} at {Where}, {What}";
    }

    [Fact]
    public void DamagedFilesAreRefusedWithTheUsualMessageOnly() =>
        Gen.Select(AllValues, Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, w, x) => new Damage(k, w, x)).Array[1, 3])
            .Check(
                c =>
                {
                    // Each damage works on the result of the one before, so a later one may meet a
                    // file that is already unreadable or empty.
                    var bytes = c.Item2.Aggregate(Encoding.UTF8.GetBytes(Document(c.Item1)), Spoil);
                    // Each file in a folder of its own, so that the search of a folder, which peeks at the class first, reads it too.
                    var folder = $"Gen/N{_next++}";
                    var path = folder + "/Damaged";
                    var file = Path.Combine(_files.Root, path + ".json");
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    // Written as raw bytes, since the damaged content may no longer be valid UTF-8
                    // and a string could not carry it.
                    File.WriteAllBytes(file, bytes);
                    // The folder search runs while the file has not been loaded yet. Each call has
                    // its own try, so a refusal by the first does not skip the second.
                    foreach (var load in new Action[] { () => Resources.LoadAll<ProbeAsset>(folder), () => Resources.Load(path) })
                    {
                        // An exception of another type is not caught here and fails the test.
                        try
                        {
                            // Some damage leaves a file that still reads (a lost space, a value of the right kind): that is fine.
                            load();
                        }
                        catch (AssetLoadException ex)
                        {
                            // The damaged file must be the one named, even when the damage was a
                            // link to a file that does not exist.
                            Assert.StartsWith(path + ".json", ex.Message, StringComparison.Ordinal);
                            Assert.Contains(". Make sure ", ex.Message, StringComparison.Ordinal);
                        }
                    }
                },
                small: 300,
                full: 30_000,
                print: c => $"{string.Join("; ", c.Item2.Select(d => d.ToString()))}\n{Encoding.UTF8.GetString(c.Item2.Aggregate(Encoding.UTF8.GetBytes(Document(c.Item1)), Spoil))}");

    /// <summary>
    /// Leaves its input unchanged and depends on its arguments alone, so the print function can
    /// repeat the damage and show the same file that failed.
    /// </summary>
    private static byte[] Spoil(byte[] bytes, Damage d)
    {
        // An earlier cut can leave no bytes at all, and a remainder by zero would throw.
        var at = bytes.Length == 0 ? 0 : d.Where % bytes.Length;
        switch (d.Kind)
        {
            case 0:
                // With 10 bytes and Where 23, at is 3 and three bytes remain. A file that is not
                // empty loses at least its last byte.
                return bytes[..at];
            case 1:
                // On an empty array the slice from at + 1 would start beyond the end and throw.
                return bytes.Length == 0 ? bytes : [.. bytes[..at], .. bytes[(at + 1)..]];
            case 2:
                // Goes in before the byte at that position; an empty file becomes this one byte.
                // What 15 picks entry 15 % 14 = 1, a closing brace.
                return [.. bytes[..at], StrayBytes[d.What % StrayBytes.Length], .. bytes[at..]];
            case 3:
            {
                // The value of the n-th key, at any depth and of any size, becomes another.
                var spans = ValueSpans(bytes);
                if (spans.Count == 0)
                {
                    return bytes;
                }

                // Here Where counts keys, not bytes: with 5 spans, Where 12 picks the third.
                var (start, end) = spans[d.Where % spans.Count];
                // The replacement is JSON source with its own quotes and goes in unescaped.
                return [.. bytes[..start], .. Encoding.UTF8.GetBytes(Replacements[d.What % Replacements.Length]), .. bytes[end..]];
            }

            default:
            {
                // A line with a key is written twice.
                var text = Encoding.UTF8.GetString(bytes);
                var lines = text.Split('\n').ToList();
                // Only a line that holds both a key and its whole value, comma included, can be
                // doubled and leave the nesting intact; a line such as "turn": { is passed over.
                // TrimEnd also drops the carriage return that Split leaves where lines end in
                // \r\n.
                var keyed = Enumerable.Range(0, lines.Count).Where(i => lines[i].Contains("\": ", StringComparison.Ordinal) && lines[i].TrimEnd().EndsWith(',')).ToList();
                if (keyed.Count == 0)
                {
                    return bytes;
                }

                var line = keyed[d.Where % keyed.Count];
                lines.Insert(line, lines[line]);
                // Decoding has turned bytes that were not UTF-8 into replacement characters, so
                // this step can also change damage done earlier.
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            }
        }
    }

    /// <summary>Where the value of each key starts and ends, in a document that still reads; none in one that does not.</summary>
    private static List<(int Start, int End)> ValueSpans(byte[] json)
    {
        var spans = new List<(int, int)>();
        try
        {
            // Both options are needed for Document's output, which opens with a comment and ends
            // with a trailing comma; without them the scan would fail on an undamaged file.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                // On a key, the second Read moves to its value. The loop then goes on from there,
                // so keys inside an object or array value are found as well.
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.Read())
                {
                    continue;
                }

                var start = (int)reader.TokenStartIndex;
                // The reader is a struct, so this is a copy: it can skip to the end of the value
                // while the original stays at its start. If the value is broken inside, Skip
                // throws and the scan ends.
                var whole = reader;
                if (whole.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    whole.Skip();
                }

                // The end is exclusive. In {"a": 12} the value gives (6, 8); a string's span
                // includes its quotes.
                spans.Add((start, (int)whole.BytesConsumed));
            }
        }
        catch (JsonException)
        {
            // Spoiled by an earlier step: the spans found so far will do.
        }

        return spans;
    }

    private string Write(string json)
    {
        var path = $"Gen/N{_next++}";
        _files.Write(path, json);
        return path;
    }

    private static void AssertSame(ProbeRecord? expected, ProbeRecord? actual)
    {
        // Both must be null or neither, which is why actual can be used below without a check of
        // its own.
        Assert.Equal(expected is null, actual is null);
        if (expected is not null)
        {
            Assert.Equal((expected.label, expected.weight, expected.offset), (actual!.label, actual.weight, actual.offset));
        }
    }

    /// <summary>The file as a person or a tool would write it; floats in their shortest form that reads back exactly.</summary>
    private static string Document(Values v)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that is what flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer, Relaxed))
        {
            w.WriteStartObject();
            w.WriteString("$type", "ProbeAsset");
            w.WriteNumber("count", v.Count);
            w.WriteNumber("big", v.Big);
            w.WriteNumber("small", v.Small);
            w.WriteNumber("speed", v.Speed);
            w.WriteNumber("precise", v.Precise);
            w.WriteBoolean("enabled", v.Enabled);
            // A null title is written as the literal null, not left out.
            w.WriteString("title", v.Title);
            w.WriteString("mode", v.Mode.ToString());
            Numbers(w, "size", v.Size.X, v.Size.Y);
            Numbers(w, "offset", v.Offset.X, v.Offset.Y, v.Offset.Z);
            // The rotation is written as an object with named components, unlike the vectors,
            // which are arrays.
            w.WriteStartObject("turn");
            w.WriteNumber("x", v.Turn.X);
            w.WriteNumber("y", v.Turn.Y);
            w.WriteNumber("z", v.Turn.Z);
            w.WriteNumber("w", v.Turn.W);
            w.WriteEndObject();
            if (v.TintAsHex)
            {
                // Red, green, blue, alpha, two digits each: 200 / 255 times 255 rounds to 200 and
                // gives "C8". Without rounding, a product just under 200 would be cut to 199.
                w.WriteString("tint", "#" + string.Concat(new[] { v.Tint.R, v.Tint.G, v.Tint.B, v.Tint.A }.Select(c => ((int)MathF.Round(c * 255)).ToString("X2", CultureInfo.InvariantCulture))));
            }
            else
            {
                Numbers(w, "tint", v.Tint.R, v.Tint.G, v.Tint.B, v.Tint.A);
            }

            w.WriteStartArray("levels");
            foreach (var level in v.Levels)
            {
                w.WriteNumberValue(level);
            }

            w.WriteEndArray();
            w.WriteStartArray("names");
            foreach (var name in v.Names)
            {
                w.WriteStringValue(name);
            }

            w.WriteEndArray();
            w.WriteStartObject("prices");
            foreach (var (key, price) in v.Prices)
            {
                // The key is generated text and may be empty or hold quotes and control
                // characters, which the writer escapes.
                w.WriteNumber(key, price);
            }

            w.WriteEndObject();
            w.WriteStartObject("speeds");
            foreach (var (key, speed) in v.Speeds)
            {
                w.WriteNumber(key.ToString(), speed);
            }

            w.WriteEndObject();
            // Written apart from the value because Record writes a value alone, so that it also
            // serves the entries of the list below.
            w.WritePropertyName("record");
            Record(w, v.Record);
            w.WriteStartObject("range");
            w.WriteNumber("min", v.Range.min);
            w.WriteNumber("max", v.Range.max);
            w.WriteEndObject();
            w.WriteStartArray("records");
            foreach (var r in v.Records)
            {
                Record(w, r);
            }

            w.WriteEndArray();
            w.WriteString("next", v.LinksOther ? "Shared/Other" : null);
            w.WriteNumber("_hidden", v.Hidden);
            w.WriteEndObject();
        }

        // Written by hand, a file may carry comments and a comma after its last entry; the reader takes both.
        var text = Encoding.UTF8.GetString(buffer.ToArray());
        // The last brace closes the root object. The root has entries, so the comma added here
        // follows a value, never an opening brace.
        var last = text.LastIndexOf('}');
        return "// made by a test\n" + text[..last].TrimEnd() + ",\n}";
    }

    private static void Numbers(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var value in values)
        {
            w.WriteNumberValue(value);
        }

        w.WriteEndArray();
    }

    private static void Record(Utf8JsonWriter w, ProbeRecord? r)
    {
        if (r is null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteString("label", r.label);
        w.WriteNumber("weight", r.weight);
        Numbers(w, "offset", r.offset.X, r.offset.Y, r.offset.Z);
        w.WriteEndObject();
    }
}
