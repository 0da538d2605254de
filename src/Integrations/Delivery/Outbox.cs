using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The persisted queue of one analytics layer, <c>analytics/&lt;service&gt;.jsonl</c>: one JSON object a line
/// (time, kind, fields, delivered, id). New entries are appended and flushed to disk at once; a change to earlier lines
/// (marking delivered, pruning) rewrites the file through a temporary file and a rename, so that a crash leaves
/// either the old file or the new one. At most <see cref="Capacity"/> entries are kept: the oldest delivered ones are
/// pruned first, and only when that many are still waiting is the oldest waiting entry dropped.
/// </summary>
public sealed class Outbox : IDisposable
{
    /// <summary>Entries kept at most; at the cap delivered history goes first, then the oldest pending entry.</summary>
    public const int Capacity = 1000;

    /// <summary>The longest line read as an entry; ours are a few hundred bytes, so a longer one is damage.</summary>
    public const int MaxLineBytes = 16 * 1024;

    /// <summary>The largest file read line by line; a larger one cannot be ours and is moved aside whole.</summary>
    public const long MaxFileBytes = (long)Capacity * MaxLineBytes;

    internal const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };
    private static readonly List<Outbox> Opened = [];

    private readonly List<OutboxEntry> _entries = [];
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Action<OutboxEntry>? _droppedAtOpen;
    private Utf8JsonWriter? _json;
    private FileStream? _append;

    // The file could not be read: it must not be overwritten, so this run queues in memory only.
    private bool _fileUntouchable;

    // The file does not hold what memory holds (a write failed); the next change rewrites it whole.
    private bool _needsRewrite;
    private bool _writeFailureReported;

    /// <summary>Opens (or creates) the outbox of <paramref name="service"/> in <see cref="AnalyticsSettings.OutboxDirectory"/>.</summary>
    /// <param name="dropped">Called with each entry dropped to make room, from the opening on.</param>
    public Outbox(string service, Action<OutboxEntry>? dropped = null)
        : this(service, AnalyticsSettings.OutboxDirectory, dropped)
    {
    }

    /// <summary>
    /// Opens (or creates) <c>&lt;service&gt;.jsonl</c> in <paramref name="directory"/> and reads what it holds.
    /// Never throws for what is on disk: damaged lines are moved aside, a file that cannot be read is left alone.
    /// </summary>
    /// <param name="dropped">Called with each entry dropped to make room, from the opening on.</param>
    public Outbox(string service, string directory, Action<OutboxEntry>? dropped = null)
    {
        Service = service;
        Path = System.IO.Path.Combine(directory, service + ".jsonl");
        _droppedAtOpen = dropped;
        Open(directory);
        Opened.Add(this);
    }

    static Outbox() => EngineState.RegisterReset(Opened.Clear);

    /// <summary>Every outbox opened since the engine was last reset, in the order they were opened.</summary>
    public static IReadOnlyList<Outbox> All => Opened;

    /// <summary>Entries added in this run that the file does not hold (a write failed, or the file is left untouched).</summary>
    public int Unwritten { get; private set; }

    /// <summary>Why the file is behind what memory holds; null while it is not.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Called with each entry dropped to make room, after it has left the outbox.</summary>
    public event Action<OutboxEntry>? Dropped;

    /// <summary>The service whose entries this outbox keeps (<c>adjust</c>, <c>gameanalytics</c>, <c>facebook</c>).</summary>
    public string Service { get; }

    /// <summary>The outbox's file: <c>&lt;service&gt;.jsonl</c> in the analytics folder.</summary>
    public string Path { get; }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Entries => _entries;

    /// <summary>Entries dropped to make room since this outbox was opened; pruned delivered entries are not counted.</summary>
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
            if (line.Length <= MaxLineBytes && TryParse(line, out var entry))
            {
                entries.Add(entry);
            }
        }

        return entries;
    }

    /// <summary>Queues an entry stamped with the current UTC time; at the cap room is made first.</summary>
    public OutboxEntry Add(string kind, JsonObject fields)
    {
        var entry = new OutboxEntry(DateTime.UtcNow, kind, fields, delivered: false, OutboxEntry.NewId());
        var madeRoom = MakeRoomForOne();
        _entries.Add(entry);

        // After a failed rewrite the new entry still goes to the end of the old file, so that it survives a crash.
        if ((!madeRoom && !_needsRewrite) || !Rewrite())
        {
            Append(entry);
        }

        if (_needsRewrite || _fileUntouchable)
        {
            Unwritten++;
        }

        return entry;
    }

    /// <summary>
    /// At quit: if the file is behind what memory holds, rewrites it once more; true when it now holds every entry
    /// (or never fell behind).
    /// </summary>
    public bool WriteAgain()
    {
        if (_needsRewrite && !_fileUntouchable)
        {
            Rewrite();
        }

        return Unwritten == 0 || (!_needsRewrite && !_fileUntouchable);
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

    /// <summary>Closes the file; every entry is already on disk (the file is written unbuffered).</summary>
    public void Dispose()
    {
        var append = _append;
        _append = null;
        try
        {
            append?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is held back in the stream (it is unbuffered); a failing close loses nothing.
        }
    }

    private void Open(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex)
        {
            // Nothing on disk to protect: queue in memory and try the folder again at the next change.
            WriteFailed(ex);
            return;
        }

        byte[]? bytes;
        try
        {
            bytes = ReadWhole();
        }
        catch (Exception ex)
        {
            // Leave the file as it is: what cannot be read must not be overwritten.
            _fileUntouchable = true;
            WriteProblem = $"the file could not be read at start ({ex.Message}), so this run left it untouched";
            Log.Error($"Outbox {Service}: cannot read '{Path}' ({ex.Message}); this run queues in memory only and leaves the file untouched.");
            return;
        }

        if (bytes is null)
        {
            OpenAppend();
            return;
        }

        var needsRewrite = Load(bytes);
        while (_entries.Count > Capacity)
        {
            MakeRoomForOne();
            needsRewrite = true;
        }

        if (!needsRewrite || !Rewrite())
        {
            OpenAppend();
        }
    }

    // The file's bytes; null when there is none, or when it was too large to be an outbox and was moved aside.
    private byte[]? ReadWhole()
    {
        if (!File.Exists(Path))
        {
            return null;
        }

        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes)
        {
            stream.Dispose();
            var aside = AsidePath();
            File.Move(Path, aside);
            Log.Warning($"Outbox {Service}: '{Path}' is larger than {MaxFileBytes} bytes, more than any outbox holds; it was moved to '{aside}' and the outbox starts empty.");
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads the lines of the file; true when the file must be rewritten to be clean again.</summary>
    private bool Load(byte[] bytes)
    {
        var damaged = new List<(int Number, string Reason, ReadOnlyMemory<byte> Line)>();
        var needsRewrite = false;
        var start = 0;
        for (var number = 1; start < bytes.Length; number++)
        {
            var end = Array.IndexOf(bytes, (byte)'\n', start);

            // A file that was written completely ends with a line break.
            var unterminated = end < 0;
            if (unterminated)
            {
                end = bytes.Length;
                needsRewrite = true;
            }

            var line = bytes.AsMemory(start, end - start);
            start = end + 1;
            if (line.Length == 0)
            {
                needsRewrite = true;
                continue;
            }

            if (line.Length > MaxLineBytes)
            {
                damaged.Add((number, $"is longer than {MaxLineBytes} bytes, the longest line an outbox entry takes", line));
            }
            else if (TryParse(Encoding.UTF8.GetString(line.Span), out var entry))
            {
                _entries.Add(entry);
            }
            else if (unterminated)
            {
                damaged.Add((number, "was cut off by an interrupted write", line));
            }
            else
            {
                damaged.Add((number, "is not an outbox entry", line));
            }
        }

        if (damaged.Count == 0)
        {
            return needsRewrite;
        }

        if (!KeepAside(damaged))
        {
            return false;
        }

        return true;
    }

    // Damaged lines are copied to a file of their own before the rewrite leaves them out, so that nothing is lost
    // unseen. When that copy cannot be made, the file is left exactly as it is.
    private bool KeepAside(List<(int Number, string Reason, ReadOnlyMemory<byte> Line)> damaged)
    {
        var aside = AsidePath();
        try
        {
            using var file = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            foreach (var (_, _, line) in damaged)
            {
                file.Write(line.Span);
                file.WriteByte((byte)'\n');
            }

            file.Flush(flushToDisk: true);
        }
        catch (Exception ex)
        {
            _fileUntouchable = true;
            WriteProblem = $"its damaged lines could not be moved aside at start ({ex.Message}), so this run left it untouched";
            Log.Error($"Outbox {Service}: {damaged.Count} damaged line(s) of '{Path}' cannot be copied to '{aside}' ({ex.Message}); this run queues in memory only and leaves the file untouched.");
            return false;
        }

        foreach (var (number, reason, _) in damaged)
        {
            Log.Warning($"Outbox {Service}: line {number} of '{Path}' {reason}; it was moved to '{aside}'.");
        }

        return true;
    }

    private string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{Path}.corrupt-{stamp}-{n}";
        }

        return aside;
    }

    private static bool TryParse(string line, out OutboxEntry entry)
    {
        entry = null!;
        if (line.Length == 0)
        {
            return false;
        }

        // Whatever a damaged line makes the parser throw, it is one damaged line, never a failed start.
        try
        {
            if (JsonNode.Parse(line, documentOptions: ParseOptions) is not JsonObject o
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
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    // At the cap: the oldest delivered history goes first, down to half the cap, so that the next entries are
    // appended again rather than each one rewriting the whole file, and what was delivered lately can still be
    // looked up; only a full queue of pending entries loses its oldest. True when anything left.
    private bool MakeRoomForOne()
    {
        if (_entries.Count < Capacity)
        {
            return false;
        }

        if (PruneDelivered(_entries.Count - (Capacity / 2)) > 0 && _entries.Count < Capacity)
        {
            return true;
        }

        var oldest = _entries[0];
        _entries.RemoveAt(0);
        DroppedCount++;
        Log.Warning($"Outbox {Service}: {Capacity} entries wait for delivery; dropped the oldest ('{oldest.Kind}' of {oldest.Time.ToString(TimeFormat, CultureInfo.InvariantCulture)}); {DroppedCount} dropped so far.");
        Notify(_droppedAtOpen, oldest);
        Notify(Dropped, oldest);
        return true;
    }

    // Removes up to `most` delivered entries, oldest first, keeping the order of the rest.
    private int PruneDelivered(int most)
    {
        var removed = 0;
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (removed < most && entry.Delivered)
            {
                removed++;
                continue;
            }

            _entries[kept++] = entry;
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
        return removed;
    }

    private static void Notify(Action<OutboxEntry>? callback, OutboxEntry entry)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void Append(OutboxEntry entry)
    {
        if (_fileUntouchable)
        {
            return;
        }

        if (_append is null)
        {
            OpenAppend();
            if (_append is null)
            {
                return;
            }
        }

        try
        {
            Serialise(entry);
            _append.Write(_line.WrittenSpan);
            _append.Flush(flushToDisk: true);
        }
        catch (Exception ex)
        {
            // The line may have reached the file in part: only a rewrite makes it whole again.
            Dispose();
            WriteFailed(ex);
        }
    }

    /// <summary>Writes every entry to a fresh file and renames it over the outbox; false, with the old file and an append stream kept, when any step fails.</summary>
    private bool Rewrite()
    {
        if (_fileUntouchable)
        {
            return false;
        }

        Dispose();

        // A name no other run uses, created exclusively: a planted file or link at it makes the creation fail
        // rather than be written through.
        var temporary = $"{Path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var renamed = false;
        try
        {
            // The folder may have been in the way at start (a file where it belongs) and be free now.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                foreach (var entry in _entries)
                {
                    Serialise(entry);
                    file.Write(_line.WrittenSpan);
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            renamed = true;
        }
        catch (Exception ex)
        {
            WriteFailed(ex);
            TryDelete(temporary);
        }

        OpenAppend();
        if (renamed && _append is not null)
        {
            WriteSucceeded();
        }

        return renamed;
    }

    private void OpenAppend()
    {
        if (_fileUntouchable || _append is not null)
        {
            return;
        }

        try
        {
            // Unbuffered: each line goes to the system in one write, and a failed write leaves nothing behind to
            // fail again when the stream is closed.
            _append = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception ex)
        {
            WriteFailed(ex);
        }
    }

    private void WriteFailed(Exception ex)
    {
        _needsRewrite = true;
        WriteProblem = ex.Message;
        if (_writeFailureReported)
        {
            return;
        }

        _writeFailureReported = true;
        Log.Error($"Outbox {Service}: cannot write '{Path}' ({ex.Message}); its entries are kept in memory and written again at the next change.");
    }

    private void WriteSucceeded()
    {
        _needsRewrite = false;
        Unwritten = 0;
        WriteProblem = null;
        if (_writeFailureReported)
        {
            _writeFailureReported = false;
            Log.Info($"Outbox {Service}: '{Path}' written again after an earlier failure.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file holds nothing the outbox needs; its name is never used again.
        }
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
