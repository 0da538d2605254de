using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>One thing an analytics layer was given to send: when, what kind, its fields, and whether it was delivered.</summary>
public sealed class OutboxEntry
{
    internal OutboxEntry(DateTime time, string kind, JsonObject fields, bool delivered)
    {
        Time = time;
        Kind = kind;
        Fields = fields;
        Delivered = delivered;
    }

    /// <summary>When the entry was queued, in UTC.</summary>
    public DateTime Time { get; }

    /// <summary>What the entry is, in the layer's own words: "event", "session", "progression", "activate_app".</summary>
    public string Kind { get; }

    /// <summary>True once the layer's upload has accepted the entry.</summary>
    public bool Delivered { get; internal set; }

    public IEnumerable<string> FieldNames => Fields.Select(static f => f.Key);

    internal JsonObject Fields { get; }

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

    public override string ToString() =>
        Time.ToString(Outbox.TimeFormat, CultureInfo.InvariantCulture) + " " + Kind + " " + Fields.ToJsonString() + (Delivered ? " delivered" : " pending");
}
