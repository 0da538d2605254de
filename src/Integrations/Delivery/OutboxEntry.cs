using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>One thing an analytics layer was given to send: when, what kind, its fields, and whether it was delivered.</summary>
public sealed class OutboxEntry
{
    internal OutboxEntry(DateTime time, string kind, JsonObject fields, bool delivered, string? id = null)
    {
        Time = time;
        Kind = kind;
        Fields = fields;
        Delivered = delivered;

        // The sender reads this copy on its own thread, so it never touches the node tree the main thread owns.
        FieldsUtf8 = JsonSerializer.SerializeToUtf8Bytes(fields);
        Id = id ?? IdOf(time, kind, FieldsUtf8);
    }

    /// <summary>
    /// Names the entry for good: it is stored with it and sent with every attempt, so that a receiver can drop
    /// the copies an interrupted delivery sends twice.
    /// </summary>
    public string Id { get; }

    /// <summary>When the entry was queued, in UTC.</summary>
    public DateTime Time { get; }

    /// <summary>What the entry is, in the layer's own words: "event", "session", "progression", "activate_app".</summary>
    public string Kind { get; }

    /// <summary>True once the layer's upload has accepted the entry.</summary>
    public bool Delivered { get; internal set; }

    /// <summary>The names of the entry's fields, in the order they were written.</summary>
    public IEnumerable<string> FieldNames => Fields.Select(static f => f.Key);

    internal JsonObject Fields { get; }

    /// <summary>The fields as UTF-8 JSON, fixed when the entry was made.</summary>
    internal byte[] FieldsUtf8 { get; }

    /// <summary>A fresh id, random, for an entry being queued.</summary>
    internal static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The id of an entry read from a file written before ids were stored: made from its content, so that every run
    /// gives it the same one until a rewrite stores it.
    /// </summary>
    private static string IdOf(DateTime time, string kind, byte[] fields)
    {
        var text = time.ToString(Outbox.TimeFormat, CultureInfo.InvariantCulture) + "\n" + kind + "\n" + Encoding.UTF8.GetString(fields);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
    }

    /// <summary>The field's value as text (a number in invariant form, a switch as true or false); null when absent.</summary>
    public string? Field(string name)
    {
        if (!Fields.TryGetPropertyValue(name, out var node) || node is null)
        {
            return null;
        }

        return node.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => node.ToJsonString(),
        };
    }

    /// <summary>The entry in one line, for the log: its time, kind and fields, and whether it was delivered.</summary>
    public override string ToString() =>
        Time.ToString(Outbox.TimeFormat, CultureInfo.InvariantCulture) + " " + Kind + " " + Fields.ToJsonString() + (Delivered ? " delivered" : " pending");
}
