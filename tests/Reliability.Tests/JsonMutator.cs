/*
 * Damages JSON asset bytes in a way that repeats when the same Random seed and call order are
 * used. Mutate is the way in and picks a routine by Kind. ByteFlip and Truncate work on raw bytes,
 * while the delete, swap and rename kinds go through Structural, which parses, edits the node tree
 * in place and writes it back. The structural edits first gather candidates with Walk, then change
 * one drawn at random. When there is nothing to edit or the bytes do not parse, Structural falls
 * back to FlipBytes.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Scoopfall.Reliability.Tests;

/// <summary>Seeded damage to the bytes of a JSON asset file: the kinds of harm a hand edit or a bad disk does.</summary>
internal static class JsonMutator
{
    /// <summary>
    /// Mixed must stay last: its number is the exclusive upper bound when a mixed run draws its
    /// steps, so a kind placed after it would not be drawn there.
    /// </summary>
    public enum Kind
    {
        ByteFlip,
        Truncate,
        DeleteField,
        SwapType,
        RenameField,
        Mixed,
    }

    /// <summary>
    /// Comments and trailing commas are accepted so that hand-written assets still parse; the text
    /// written back afterwards has neither.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Values of every kind that a swapped value may become; chosen so that some look plausible to the reader.</summary>
    private static readonly Func<JsonNode?>[] Replacements =
    [
        () => null,
        () => JsonValue.Create(true),
        () => JsonValue.Create(0),
        () => JsonValue.Create(-1),
        () => JsonValue.Create(2.5),
        () => JsonValue.Create(1e300),
        () => JsonValue.Create(long.MaxValue),
        () => JsonValue.Create(string.Empty),
        () => JsonValue.Create("Modules/GameConfig"),
        () => JsonValue.Create("#zz00ff"),
        () => JsonValue.Create("TemplateAsset"),
        () => JsonValue.Create("NaN"),
        () => new JsonArray(),
        () => new JsonArray(1, 2, 3),
        () => new JsonArray("a", null, true),
        () => new JsonObject(),
        () => new JsonObject { ["$ref"] = "Nowhere" },
        () => new JsonObject { ["$template"] = "Levels/Level_00" },
        () => new JsonObject { ["$type"] = "TemplateAsset" },
    ];

    /// <summary>
    /// The upper bound of the Truncate draw is exclusive, so at least one byte is cut from
    /// non-empty input: 10 bytes leave 0 to 9. Empty input stays empty, as Next(0, 0) gives 0.
    /// </summary>
    public static byte[] Mutate(byte[] original, Kind kind, Random random) => kind switch
    {
        Kind.ByteFlip => FlipBytes(original, random),
        Kind.Truncate => original[..random.Next(0, original.Length)],
        Kind.DeleteField => Structural(original, random, DeleteField),
        Kind.SwapType => Structural(original, random, SwapType),
        Kind.RenameField => Structural(original, random, RenameField),
        _ => Mixed(original, random),
    };

    private static byte[] Mixed(byte[] original, Random random)
    {
        var bytes = original;
        // The upper bound is exclusive, so 2, 3 or 4 steps are run.
        var steps = random.Next(2, 5);
        for (var i = 0; i < steps; i++)
        {
            // Each step works on the result of the one before, so a structural step after a
            // truncation often finds unparsable bytes and flips some instead. The draw leaves out
            // Mixed itself, which keeps this from recursing further.
            bytes = Mutate(bytes, (Kind)random.Next(0, (int)Kind.Mixed), random);
        }

        return bytes;
    }

    private static byte[] FlipBytes(byte[] original, Random random)
    {
        // The clone keeps the caller's array unchanged, so one original can be mutated many times.
        var bytes = (byte[])original.Clone();
        // Random.Next(0) gives 0, which is no valid index into an empty array, hence the early
        // return.
        if (bytes.Length == 0)
        {
            return bytes;
        }

        var flips = random.Next(1, 5);
        for (var i = 0; i < flips; i++)
        {
            var at = random.Next(bytes.Length);
            // One time in three the byte is overwritten with a random value; otherwise a single
            // bit is toggled, for example 0x41 with bit 1 becomes 0x43.
            bytes[at] = random.Next(3) == 0 ? (byte)random.Next(256) : (byte)(bytes[at] ^ (1 << random.Next(8)));
        }

        return bytes;
    }

    /// <summary>Applies <paramref name="change"/> to a parsed copy; bytes that do not parse any more are flipped instead.</summary>
    private static byte[] Structural(byte[] original, Random random, Func<JsonNode, Random, bool> change)
    {
        try
        {
            var root = JsonNode.Parse(original, documentOptions: DocumentOptions);
            // The change runs before the tree is written out, since it edits the root in place. A
            // document that is just the literal null parses to a null root, and a change returns
            // false when it finds no candidate; both end in flipped bytes.
            return root is not null && change(root, random) ? Encoding.UTF8.GetBytes(root.ToJsonString()) : FlipBytes(original, random);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Bytes an earlier step left unreadable (bad UTF-8 inside a string, say) get more of the same.
            return FlipBytes(original, random);
        }
    }

    private static bool DeleteField(JsonNode root, Random random)
    {
        var fields = new List<(JsonObject Owner, string Key)>();
        // Fields of all depths go into one list, so a nested field is as likely to be drawn as a
        // top-level one. Removal waits until the walk is over, because changing an object while it
        // is enumerated would throw.
        Walk(root, node =>
        {
            if (node is JsonObject o)
            {
                foreach (var (key, _) in o)
                {
                    fields.Add((o, key));
                }
            }
        });
        if (fields.Count == 0)
        {
            return false;
        }

        var (owner, name) = fields[random.Next(fields.Count)];
        owner.Remove(name);
        return true;
    }

    private static bool RenameField(JsonNode root, Random random)
    {
        var fields = new List<(JsonObject Owner, string Key)>();
        Walk(root, node =>
        {
            if (node is JsonObject o)
            {
                foreach (var (key, _) in o)
                {
                    fields.Add((o, key));
                }
            }
        });
        if (fields.Count == 0)
        {
            return false;
        }

        var (owner, name) = fields[random.Next(fields.Count)];
        var value = owner[name];
        // Removing the field also detaches its value from the owner; a node that still has a
        // parent cannot be assigned to another key.
        owner.Remove(name);
        // "speed" becomes "SPEED", "speedx" or "peed"; a name of one character or none becomes "_"
        // in the last case.
        var renamed = random.Next(3) switch
        {
            0 => name.ToUpperInvariant(),
            1 => name + "x",
            _ => name.Length > 1 ? name[1..] : "_",
        };
        // If the new name is already taken, the existing field wins and the removed value is
        // dropped, so the rename amounts to a deletion.
        if (!owner.ContainsKey(renamed))
        {
            owner[renamed] = value;
        }

        return true;
    }

    private static bool SwapType(JsonNode root, Random random)
    {
        // Where holds a string key for an object and an int index for an array; the assignment
        // below tells them apart by that type. The root has no parent and so is no slot.
        var slots = new List<(JsonNode Parent, object Where, JsonValueKind Was)>();
        Walk(root, node =>
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (key, value) in o)
                    {
                        slots.Add((o, key, value?.GetValueKind() ?? JsonValueKind.Null));
                    }

                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++)
                    {
                        slots.Add((a, i, a[i]?.GetValueKind() ?? JsonValueKind.Null));
                    }

                    break;
            }
        });
        if (slots.Count == 0)
        {
            return false;
        }

        var (parent, where, was) = slots[random.Next(slots.Count)];
        JsonNode? replacement;
        do
        {
            // Replacements holds factories because a node can have only one parent; a shared
            // instance could not be inserted twice. A draw of the same kind as the old value is
            // repeated three times in four, so now and then a number is replaced by another
            // number.
            replacement = Replacements[random.Next(Replacements.Length)]();
        }
        while ((replacement?.GetValueKind() ?? JsonValueKind.Null) == was && random.Next(4) != 0);

        if (where is string key)
        {
            ((JsonObject)parent)[key] = replacement;
        }
        else
        {
            ((JsonArray)parent)[(int)where] = replacement;
        }

        return true;
    }

    /// <summary>
    /// Visits a node before its children. JSON null is a null reference here and is not visited,
    /// which is why SwapType records null values from their parent.
    /// </summary>
    private static void Walk(JsonNode node, Action<JsonNode> visit)
    {
        visit(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o.ToList())
                {
                    if (child is not null)
                    {
                        Walk(child, visit);
                    }
                }

                break;
            case JsonArray a:
                foreach (var child in a.ToList())
                {
                    if (child is not null)
                    {
                        Walk(child, visit);
                    }
                }

                break;
        }
    }
}
