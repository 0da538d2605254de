/*
 * Turns the dictionary of preference values into indented UTF-8 JSON bytes and back, holding no
 * state between calls. Write passes over the sorted keys once per section, and WriteGroup picks
 * out the values of that section's kind. TryRead hands the bytes to TryReadAll, which fills the
 * caller's dictionary as it walks the parsed document, with TryReadValue judging each entry. The
 * two directions must change together: the section names, and the hex form WriteGroup gives
 * non-finite floats, are what the reader matches.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tinmarsh.Engine.Prefs;

/// <summary>
/// The text of <c>prefs.json</c>: one object per type, <c>{ "ints": {..}, "floats": {..}, "strings": {..} }</c>.
/// Finite floats are written in their shortest round-trip form; NaN and the infinities as their bits ("0x7FC00000"),
/// so every float reads back bit for bit.
/// </summary>
internal static class PrefsFormat
{
    /// <summary>
    /// Written as section names and matched exactly, case included, when reading, so renaming one
    /// makes existing files fail as having an unknown section.
    /// </summary>
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";

    /// <summary>
    /// The relaxed encoder leaves accented letters and characters such as &amp; readable in the
    /// file; quotes, backslashes and control characters are still escaped.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(Dictionary<string, PrefValue> values)
    {
        // Ordinal order makes equal contents give equal bytes, whatever order the keys were added
        // in and whatever the machine's culture.
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed; leaving this block disposes it, which
        // completes the buffer before it is copied below.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteGroup(writer, Ints, PrefKind.Int, keys, values);
            WriteGroup(writer, Floats, PrefKind.Float, keys, values);
            WriteGroup(writer, Strings, PrefKind.String, keys, values);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteGroup(Utf8JsonWriter writer, string name, PrefKind kind, List<string> keys, Dictionary<string, PrefValue> values)
    {
        // The section is opened before any key is looked at, so a kind without values still
        // appears as an empty object.
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind)
            {
                continue;
            }

            writer.WritePropertyName(key);
            switch (kind)
            {
                case PrefKind.Int:
                    writer.WriteNumberValue(value.Int);
                    break;
                // Invariant "R" text of a finite float, such as 0.1 or 1E+10, is already a valid
                // JSON number, so it goes in raw and unchecked.
                case PrefKind.Float when float.IsFinite(value.Float):
                    writer.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                    break;
                // Reached only when the guard above fails. JSON has no number for NaN or the
                // infinities, so positive infinity becomes the text "0x7F800000".
                case PrefKind.Float:
                    writer.WriteStringValue("0x" + BitConverter.SingleToUInt32Bits(value.Float).ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteStringValue(value.Text);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the file's text; false, with the reason and <paramref name="values"/> left empty, for a file whose
    /// shape is not this format. An entry whose value does not fit its section (text or a fraction among the
    /// integers, an integer out of range) is left out and named in <paramref name="dropped"/>, and the rest is read:
    /// one value edited by hand must not cost every other. A leading UTF-8 byte-order mark, as some editors add, is
    /// accepted.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, PrefValue> values, out string reason, out List<string> dropped)
    {
        dropped = [];

        // A rejected file is rejected whole: values read before the fault must not survive it.
        if (TryReadAll(bytes, values, dropped, out reason))
        {
            return true;
        }

        values.Clear();
        dropped.Clear();
        return false;
    }

    private static bool TryReadAll(byte[] bytes, Dictionary<string, PrefValue> values, List<string> dropped, out string reason)
    {
        values.Clear();
        // Shared by all sections and filled before a value is judged, so a key in both "ints" and
        // "strings" rejects the file, even if its first entry was dropped.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var text = bytes.AsMemory();
        // The JSON parser takes a byte-order mark for an invalid character, so it is cut off
        // first.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is {Describe(root)}, not an object";
                return false;
            }

            foreach (var group in root.EnumerateObject())
            {
                // A section may be missing: {} reads as an empty set of values.
                var kind = group.Name switch
                {
                    Ints => PrefKind.Int,
                    Floats => PrefKind.Float,
                    Strings => PrefKind.String,
                    _ => (PrefKind?)null,
                };
                if (kind is null || group.Value.ValueKind != JsonValueKind.Object)
                {
                    reason = kind is null ? $"unknown section \"{group.Name}\"" : $"section \"{group.Name}\" is {Describe(group.Value)}, not an object";
                    return false;
                }

                foreach (var entry in group.Value.EnumerateObject())
                {
                    if (!seen.Add(entry.Name))
                    {
                        reason = $"\"{entry.Name}\" appears twice";
                        return false;
                    }

                    if (TryReadValue(entry.Value, kind.Value, out var value))
                    {
                        values.Add(entry.Name, value);
                    }
                    else
                    {
                        dropped.Add($"\"{entry.Name}\" in \"{group.Name}\" holds {Describe(entry.Value)}");
                    }
                }
            }

            reason = string.Empty;
            return true;
        }
        catch (JsonException ex)
        {
            reason = $"not valid JSON: {ex.Message}";
            return false;
        }
    }

    private static bool TryReadValue(JsonElement json, PrefKind kind, out PrefValue value)
    {
        // On false this default looks like the integer 0, so callers must go by the result.
        value = default;
        switch (kind)
        {
            // TryGetInt32 refuses 1.5 and 3000000000, which then fall to the default case and are
            // dropped.
            case PrefKind.Int when json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i):
                value = PrefValue.Of(i);
                return true;
            // A number too large for a float, such as 1e39, can parse as infinity; the finite
            // check drops it.
            case PrefKind.Float when json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                return true;
            case PrefKind.Float when json.ValueKind == JsonValueKind.String && TryParseBits(json.GetString()!, out var bits):
                value = PrefValue.Of(bits);
                return true;
            case PrefKind.String when json.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(json.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseBits(string text, out float value)
    {
        value = 0f;
        // Ten characters are "0x" and exactly eight hex digits, in either case. Finite patterns
        // pass too: "0x3F800000" reads as 1.
        if (text.Length != 10 || !text.StartsWith("0x", StringComparison.Ordinal)
            || !uint.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }

        value = BitConverter.UInt32BitsToSingle(bits);
        return true;
    }

    /// <summary>
    /// Words for the messages; only numbers and booleans are quoted, so long text or nested
    /// contents stay out of them.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {json.GetRawText()}",
        _ => "null",
    };
}
