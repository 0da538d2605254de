using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The persisted queue of one analytics layer, <c>analytics/&lt;service&gt;.jsonl</c>: one JSON object a line
/// (time, kind, fields, delivered, id). New entries are appended and flushed to disk at once; a change to earlier lines
/// (marking delivered, dropping the oldest) rewrites the file through a temporary file and a rename, so that a crash
/// leaves either the old file or the new one. At most <see cref="Capacity"/> entries are kept.
/// </summary>
public sealed class Outbox : IDisposable
{
    /// <summary>Entries kept at most; adding one more drops the oldest.</summary>
    public const int Capacity = 1000;

    internal const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private readonly List<OutboxEntry> _entries = [];
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;
    private FileStream? _append;
    private bool _writeFailed;

    /// <summary>Opens (or creates) the outbox of <paramref name="service"/> in <see cref="AnalyticsSettings.OutboxDirectory"/>.</summary>
    public Outbox(string service)
        : this(service, AnalyticsSettings.OutboxDirectory)
    {
    }

    /// <summary>Opens (or creates) <c>&lt;service&gt;.jsonl</c> in <paramref name="directory"/> and reads what it holds.</summary>
    public Outbox(string service, string directory)
    {
        Service = service;
        Path = System.IO.Path.Combine(directory, service + ".jsonl");
        Open(directory);
    }

    /// <summary>Called with each entry dropped to make room, after it has left the outbox.</summary>
    public event Action<OutboxEntry>? Dropped;

    public string Service { get; }

    public string Path { get; }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Entries => _entries;

    /// <summary>Entries dropped to make room since this outbox was opened.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>The entries of an outbox file, for checks and tools; lines that do not parse are left out.</summary>
    public static List<OutboxEntry> ReadFile(string path)
    {
        var entries = new List<OutboxEntry>();
        if (!File.Exists(path))
        {
            return entries;
        }

        // Shared for writing too: the running layer keeps its append stream open.
        string text;
        using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)))
        {
            text = reader.ReadToEnd();
        }

        foreach (var line in text.Split('\n'))
        {
            if (TryParse(line, out var entry))
            {
                entries.Add(entry);
            }
        }

        return entries;
    }

    /// <summary>Queues an entry stamped with the current UTC time; at the cap the oldest entry is dropped first.</summary>
    public OutboxEntry Add(string kind, JsonObject fields)
    {
        var entry = new OutboxEntry(DateTime.UtcNow, kind, fields, delivered: false, OutboxEntry.NewId());
        if (_entries.Count >= Capacity)
        {
            DropOldest();
            _entries.Add(entry);
            Rewrite();
        }
        else
        {
            _entries.Add(entry);
            Append(entry);
        }

        return entry;
    }

    /// <summary>Fills <paramref name="into"/> with the entries not yet delivered, oldest first.</summary>
    public void CollectPending(List<OutboxEntry> into)
    {
        into.Clear();
        foreach (var entry in _entries)
        {
            if (!entry.Delivered)
            {
                into.Add(entry);
            }
        }
    }

    /// <summary>Marks <paramref name="delivered"/> as delivered and writes the change with one rewrite of the file.</summary>
    public void MarkDelivered(IReadOnlyList<OutboxEntry> delivered)
    {
        if (delivered.Count == 0)
        {
            return;
        }

        foreach (var entry in delivered)
        {
            entry.Delivered = true;
        }

        Rewrite();
    }

    /// <summary>
    /// Takes <paramref name="given"/> out of the outbox for good (the receiving end refused them and never will take
    /// them) and writes the change with one rewrite; <see cref="Dropped"/> is not raised, the caller reports them.
    /// </summary>
    public void Remove(IReadOnlyList<OutboxEntry> given)
    {
        if (given.Count == 0)
        {
            return;
        }

        var removed = 0;
        foreach (var entry in given)
        {
            if (_entries.Remove(entry))
            {
                removed++;
            }
        }

        if (removed > 0)
        {
            Rewrite();
        }
    }

    public void Dispose()
    {
        _append?.Dispose();
        _append = null;
    }

    private void Open(string directory)
    {
        string text;
        try
        {
            Directory.CreateDirectory(directory);
            text = File.Exists(Path) ? File.ReadAllText(Path) : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leave the file as it is: what cannot be read must not be overwritten.
            _writeFailed = true;
            Log.Error($"Outbox {Service}: cannot read '{Path}' ({ex.Message}); this run queues in memory only and leaves the file untouched.");
            return;
        }

        var needsRewrite = Load(text);
        while (_entries.Count > Capacity)
        {
            DropOldest();
            needsRewrite = true;
        }

        if (needsRewrite)
        {
            Rewrite();
        }
        else
        {
            OpenAppend();
        }
    }

    /// <summary>Reads the lines of the file; true when the file must be rewritten to be clean again.</summary>
    private bool Load(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }

        var lines = text.Split('\n');

        // A file that was written completely ends with a line break, so the last piece is empty.
        var unterminated = lines[^1].Length > 0;
        var count = unterminated ? lines.Length : lines.Length - 1;
        var needsRewrite = unterminated;
        for (var i = 0; i < count; i++)
        {
            if (TryParse(lines[i], out var entry))
            {
                _entries.Add(entry);
                continue;
            }

            needsRewrite = true;
            if (unterminated && i == count - 1)
            {
                Log.Warning($"Outbox {Service}: the last line of '{Path}' was cut off by an interrupted write; it is dropped.");
            }
            else if (lines[i].Length > 0)
            {
                Log.Warning($"Outbox {Service}: line {i + 1} of '{Path}' is not an outbox entry; it is dropped.");
            }
        }

        return needsRewrite;
    }

    private static bool TryParse(string line, out OutboxEntry entry)
    {
        entry = null!;
        if (line.Length == 0)
        {
            return false;
        }

        try
        {
            if (JsonNode.Parse(line) is not JsonObject o
                || o["time"] is not JsonValue timeNode || !timeNode.TryGetValue(out string? timeText)
                || !DateTime.TryParseExact(timeText, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
                || o["kind"] is not JsonValue kindNode || !kindNode.TryGetValue(out string? kind)
                || o["fields"] is not JsonObject fields)
            {
                return false;
            }

            var delivered = o["delivered"] is JsonValue d && d.TryGetValue(out bool flag) && flag;
            var id = o["id"] is JsonValue idNode && idNode.TryGetValue(out string? idText) && idText.Length > 0 ? idText : null;
            o.Remove("fields");
            entry = new OutboxEntry(time, kind, fields, delivered, id);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void DropOldest()
    {
        var oldest = _entries[0];
        _entries.RemoveAt(0);
        DroppedCount++;
        Log.Warning($"Outbox {Service}: full at {Capacity} entries; dropped the oldest ('{oldest.Kind}' of {oldest.Time.ToString(TimeFormat, CultureInfo.InvariantCulture)}, {(oldest.Delivered ? "delivered" : "never delivered")}); {DroppedCount} dropped so far.");
        Dropped?.Invoke(oldest);
    }

    private void Append(OutboxEntry entry)
    {
        if (_writeFailed || _append is null)
        {
            return;
        }

        try
        {
            Serialise(entry);
            _append.Write(_line.WrittenSpan);
            _append.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailWrites(ex);
        }
    }

    private void Rewrite()
    {
        if (_writeFailed)
        {
            return;
        }

        Dispose();
        var temporary = Path + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                foreach (var entry in _entries)
                {
                    Serialise(entry);
                    file.Write(_line.WrittenSpan);
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            OpenAppend();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailWrites(ex);
        }
    }

    private void OpenAppend()
    {
        try
        {
            _append = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailWrites(ex);
        }
    }

    private void FailWrites(Exception ex)
    {
        _writeFailed = true;
        Dispose();
        Log.Error($"Outbox {Service}: cannot write '{Path}' ({ex.Message}); its entries are kept in memory for this run only.");
    }

    private void Serialise(OutboxEntry entry)
    {
        // One writer for every line: a rewrite serialises the whole outbox, up to its capacity, at each delivery.
        _line.Clear();
        var json = _json ??= new Utf8JsonWriter(_line);
        json.Reset(_line);
        Span<char> time = stackalloc char[TimeFormat.Length];
        entry.Time.TryFormat(time, out var timeLength, TimeFormat, CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..timeLength]);
        json.WriteString("kind", entry.Kind);
        json.WritePropertyName("fields");
        entry.Fields.WriteTo(json);
        json.WriteBoolean("delivered", entry.Delivered);
        json.WriteString("id", entry.Id);
        json.WriteEndObject();
        json.Flush();
        _line.Write("\n"u8);
    }
}
