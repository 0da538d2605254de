using System.Globalization;
using System.Text.Json;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// Writes outbox entries as an OTLP logs export request in the protocol's JSON form: one resource (the game, its
/// version, the install), one scope (these layers), one log record per entry. 64-bit numbers are decimal strings,
/// enumerations are numbers, field names are lowerCamelCase, as the protocol's JSON mapping has them.
/// </summary>
internal static class OtlpLogEncoder
{
    internal const string ScopeName = "Tinmarsh.Orrery.Integrations";

    /// <summary>The record attribute that carries the entry's id, for receivers that drop duplicates.</summary>
    internal const string IdAttribute = "log.record.uid";

    private const int SeverityInfo = 9;
    private const long NanosecondsPerTick = 100;

    /// <summary>
    /// Writes the request for <paramref name="entries"/> of the outbox <paramref name="service"/>, from the first,
    /// stopping before an entry once the text holds <paramref name="maxBytes"/> or more (one entry is always
    /// written); returns how many entries went in.
    /// </summary>
    public static int Write(Utf8JsonWriter json, OtlpResource resource, string service, IReadOnlyList<OutboxEntry> entries, int maxBytes)
    {
        json.WriteStartObject();
        json.WriteStartArray("resourceLogs");
        json.WriteStartObject();

        json.WriteStartObject("resource");
        json.WriteStartArray("attributes");
        StringAttribute(json, "service.name", resource.ServiceName);
        StringAttribute(json, "service.version", resource.ServiceVersion);
        StringAttribute(json, "app.installation.id", resource.InstallId);
        json.WriteEndArray();
        json.WriteEndObject();

        json.WriteStartArray("scopeLogs");
        json.WriteStartObject();
        json.WriteStartObject("scope");
        json.WriteString("name", ScopeName);
        json.WriteString("version", resource.ServiceVersion);
        json.WriteEndObject();

        json.WriteStartArray("logRecords");
        var serviceName = DisplayName(service);
        var count = 0;
        foreach (var entry in entries)
        {
            if (count > 0 && json.BytesCommitted + json.BytesPending >= maxBytes)
            {
                break;
            }

            Record(json, serviceName, service, entry);
            count++;
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        return count;
    }

    /// <summary>The service's own name for an outbox: Adjust, GameAnalytics, Facebook.</summary>
    internal static string DisplayName(string outbox) => outbox switch
    {
        "adjust" => "Adjust",
        "gameanalytics" => "GameAnalytics",
        "facebook" => "Facebook",
        _ => outbox,
    };

    /// <summary>Nanoseconds since 1970 as the protocol writes them, to the millisecond the outbox keeps.</summary>
    internal static string UnixNanoseconds(DateTime utc)
    {
        var ticks = utc.Ticks - (utc.Ticks % TimeSpan.TicksPerMillisecond) - DateTime.UnixEpoch.Ticks;
        return (ticks * NanosecondsPerTick).ToString(CultureInfo.InvariantCulture);
    }

    private static void Record(Utf8JsonWriter json, string serviceName, string outbox, OutboxEntry entry)
    {
        using var fields = JsonDocument.Parse(entry.FieldsUtf8);
        var root = fields.RootElement;
        var time = UnixNanoseconds(entry.Time);

        json.WriteStartObject();
        json.WriteString("timeUnixNano", time);
        json.WriteString("observedTimeUnixNano", time);
        json.WriteNumber("severityNumber", SeverityInfo);
        json.WriteString("severityText", "INFO");
        json.WriteStartObject("body");
        json.WriteString("stringValue", outbox + "." + entry.Kind);
        json.WriteEndObject();

        json.WriteStartArray("attributes");
        StringAttribute(json, IdAttribute, entry.Id);
        StringAttribute(json, "analytics.service", serviceName);
        StringAttribute(json, "analytics.kind", entry.Kind);
        if (TextField(root, "event_token") is { } token)
        {
            StringAttribute(json, "analytics.token", token);
        }

        var parameters = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("callback_params", out var p) ? p : default;
        if ((TextField(root, "level") ?? TextField(root, "progression") ?? TextField(parameters, "level")) is { } level)
        {
            StringAttribute(json, "analytics.level", level);
        }

        if (root.ValueKind == JsonValueKind.Object)
        {
            foreach (var field in root.EnumerateObject())
            {
                json.WriteStartObject();
                json.WriteString("key", "analytics.field." + field.Name);
                json.WritePropertyName("value");
                AnyValue(json, field.Value);
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static string? TextField(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static void StringAttribute(Utf8JsonWriter json, string key, string value)
    {
        json.WriteStartObject();
        json.WriteString("key", key);
        json.WriteStartObject("value");
        json.WriteString("stringValue", value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void AnyValue(Utf8JsonWriter json, JsonElement value)
    {
        json.WriteStartObject();
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                json.WriteString("stringValue", value.GetString());
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                json.WriteBoolean("boolValue", value.GetBoolean());
                break;
            case JsonValueKind.Number when value.TryGetInt64(out var whole):
                json.WriteString("intValue", whole.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonValueKind.Number:
                json.WriteNumber("doubleValue", value.GetDouble());
                break;
            case JsonValueKind.Array:
                json.WriteStartObject("arrayValue");
                json.WriteStartArray("values");
                foreach (var item in value.EnumerateArray())
                {
                    AnyValue(json, item);
                }

                json.WriteEndArray();
                json.WriteEndObject();
                break;
            case JsonValueKind.Object:
                json.WriteStartObject("kvlistValue");
                json.WriteStartArray("values");
                foreach (var property in value.EnumerateObject())
                {
                    json.WriteStartObject();
                    json.WriteString("key", property.Name);
                    json.WritePropertyName("value");
                    AnyValue(json, property.Value);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteEndObject();
                break;

            // A null field is an empty value, which the protocol reads as "no value".
            default:
                break;
        }

        json.WriteEndObject();
    }
}
