using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Prefs;

/// <summary>
/// The values of the prefs store and, when it has a data folder, their file <c>prefs.json</c> there. A save writes
/// a temporary file in the same folder, flushes it to disk, renames it over the old file and flushes the folder,
/// so that after a crash or a failed step the file holds either the old or the new contents, never a mix.
/// </summary>
internal sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>End-of-frame flushes between attempts to write again after a failed save.</summary>
    public const int RetryFrames = 60;

    /// <summary>
    /// The most a prefs file may hold to be read: the game writes a few kilobytes. A larger one (a file filled by a
    /// disk fault, a link to a device) is moved aside as unreadable, so the progress in it stays on disk.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly IPrefsFileSystem _fs;
    private bool _changedSinceAttempt;
    private bool _lastSaveFailed;
    private int _framesSinceFailure;

    /// <summary>A store kept in memory only, until a data folder is opened.</summary>
    public PrefsStore()
        : this(null, DiskFileSystem.Instance)
    {
    }

    private PrefsStore(string? directory, IPrefsFileSystem fs)
    {
        _fs = fs;
        Directory = directory;
        if (directory is not null)
        {
            FilePath = Path.Combine(directory, FileName);
        }
    }

    public string? Directory { get; }

    public string? FilePath { get; }

    /// <summary>True while something changed that the file does not hold yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Why the last save failed (the system's message), while the file is behind; null otherwise.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>The frame of the first change the file does not hold yet; meaningful while <see cref="IsDirty"/>.</summary>
    public int DirtySinceFrame { get; private set; }

    public int Count => _values.Count;

    /// <summary>
    /// The store over <c>prefs.json</c> in <paramref name="directory"/>: empty when there is no file; when the file
    /// cannot be read, it is moved aside with one warning and the store starts empty; when only some values do not
    /// fit (a number out of range, text among the integers), those are left out with one warning, a copy of the file
    /// is kept beside it, and every other value is read.
    /// </summary>
    public static PrefsStore Open(string directory, IPrefsFileSystem fs)
    {
        var store = new PrefsStore(Path.GetFullPath(directory), fs);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, PrefKind kind, out PrefValue value) => _values.TryGetValue(key, out value) && value.Kind == kind;

    /// <summary>Stores <paramref name="value"/>, replacing whatever the key held, of any type.</summary>
    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        _values[key] = value;
        MarkChanged();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
        {
            MarkChanged();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            MarkChanged();
        }
    }

    /// <summary>Copies every value into <paramref name="other"/>, as changes of it.</summary>
    public void CopyInto(PrefsStore other)
    {
        foreach (var (key, value) in _values)
        {
            other.Set(key, value);
        }
    }

    /// <summary>
    /// The end-of-frame flush: writes when something changed since the last attempt. A save that failed (a full
    /// disk, a folder that cannot be written) is tried again every <see cref="RetryFrames"/> frames while values wait,
    /// so that they reach the file as soon as the disk allows, without an attempt in every frame.
    /// </summary>
    public void FlushIfChanged()
    {
        if (_changedSinceAttempt)
        {
            Save();
        }
        else if (_lastSaveFailed && IsDirty && ++_framesSinceFailure >= RetryFrames)
        {
            Save();
        }
    }

    /// <summary>Writes the file if anything is unsaved; true when the file now holds the store (always for a store in memory).</summary>
    public bool Save()
    {
        _changedSinceAttempt = false;
        _framesSinceFailure = 0;
        if (Directory is null)
        {
            IsDirty = false;
            return true;
        }

        if (!IsDirty)
        {
            return true;
        }

        var bytes = PrefsFormat.Write(_values);

        // A fresh name per save, never used by another run or another save, created exclusively.
        var temporary = $"{FilePath}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var created = false;
        try
        {
            _fs.CreateDirectory(Directory);
            using (var stream = _fs.Create(temporary))
            {
                created = true;
                _fs.Write(stream, bytes);
                _fs.FlushToDisk(stream);
            }

            _fs.Rename(temporary, FilePath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (created)
            {
                TryDelete(temporary);
            }

            if (!_lastSaveFailed)
            {
                Log.Warning($"PlayerPrefs: {FilePath} could not be written ({ex.Message}); the values stay in memory and the save is tried again on the next change and at quit.");
            }

            _lastSaveFailed = true;
            LastFailure = ex.Message;
            return false;
        }

        IsDirty = false;
        LastFailure = null;
        if (_lastSaveFailed)
        {
            _lastSaveFailed = false;
            Log.Info($"PlayerPrefs: {FilePath} written again after an earlier failure.");
        }

        try
        {
            _fs.FlushDirectory(Directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PlayerPrefs: {FilePath} was written but its folder could not be flushed to disk ({ex.Message}); a power cut now could undo the save.");
        }

        return true;
    }

    private void MarkChanged()
    {
        if (!IsDirty)
        {
            DirtySinceFrame = Time.FrameCount;
        }

        IsDirty = true;
        _changedSinceAttempt = true;
    }

    private void Load()
    {
        if (!_fs.FileExists(FilePath!))
        {
            return;
        }

        string reason;
        try
        {
            var bytes = _fs.ReadAllBytes(FilePath!, MaxFileBytes);
            if (PrefsFormat.TryRead(bytes, _values, out reason, out var dropped))
            {
                if (dropped.Count > 0)
                {
                    KeepCopyWithout(bytes, dropped);
                }

                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            reason = ex.Message;
        }

        MoveAside(reason);
    }

    /// <summary>
    /// Some entries could not be used: the rest stays in the store, the file as it was is copied aside, and the
    /// store is marked changed so that the next save writes it without them.
    /// </summary>
    private void KeepCopyWithout(byte[] bytes, List<string> dropped)
    {
        var what = string.Join("; ", dropped);
        var aside = AsidePath();
        try
        {
            using (var stream = _fs.Create(aside))
            {
                _fs.Write(stream, bytes);
                _fs.FlushToDisk(stream);
            }

            Log.Warning($"PlayerPrefs: {FilePath}: {what}; {(dropped.Count == 1 ? "that value is" : "those values are")} not used and every other value is kept. The file as it was is in {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PlayerPrefs: {FilePath}: {what}; {(dropped.Count == 1 ? "that value is" : "those values are")} not used and every other value is kept (no copy of the file could be made: {ex.Message}).");
        }

        MarkChanged();
    }

    private string AsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; _fs.FileExists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        return aside;
    }

    private void MoveAside(string reason)
    {
        var aside = AsidePath();

        try
        {
            _fs.Rename(FilePath!, aside);
            Log.Warning($"PlayerPrefs: {FilePath} could not be read ({reason}); it was moved to {aside} and the store starts empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PlayerPrefs: {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); the store starts empty and its next save replaces the file.");
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_fs.FileExists(path))
            {
                _fs.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: no save uses its name again.
        }
    }
}
