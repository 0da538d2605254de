namespace Tinmarsh.Engine.Prefs;

/// <summary>
/// The persistent key-value preferences store: integers, floats and text under string keys, one type per key.
/// A write of another type under a key replaces the old value. Once a host has called <see cref="Open(string)"/>,
/// the store lives in <c>prefs.json</c> in the data folder and is written at the end of every frame in which
/// something changed, and at quit; before that it is kept in memory only.
/// </summary>
public static class PlayerPrefs
{
    private static PrefsStore s_store = new();

    /// <summary>The data folder whose <c>prefs.json</c> backs the store; null while the store is in memory only.</summary>
    public static string? DataDirectory => s_store.Directory;

    /// <summary>
    /// Called by hosts at start-up: backs the store with <c>prefs.json</c> in <paramref name="dataDirectory"/> and
    /// reads it. Values set before (in memory) are kept on top of the file's; an earlier folder is saved first.
    /// </summary>
    public static void Open(string dataDirectory) => Open(dataDirectory, DiskFileSystem.Instance);

    internal static void Open(string dataDirectory, IPrefsFileSystem fileSystem)
    {
        var previous = s_store;
        if (previous.Directory is not null)
        {
            previous.Save();
        }

        s_store = PrefsStore.Open(dataDirectory, fileSystem);
        if (previous.Directory is null)
        {
            previous.CopyInto(s_store);
        }
    }

    /// <summary>Whether anything is stored under <paramref name="key"/>, of any type.</summary>
    public static bool HasKey(string key) => s_store.HasKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => s_store.TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public static string GetString(string key, string defaultValue = "") => s_store.TryGet(key, PrefKind.String, out var v) ? v.Text! : defaultValue;

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing whatever was there; written at the end
    /// of the frame.
    /// </summary>
    public static void SetInt(string key, int value) => s_store.Set(key, PrefValue.Of(value));

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing whatever was there; written at the end
    /// of the frame.
    /// </summary>
    public static void SetFloat(string key, float value) => s_store.Set(key, PrefValue.Of(value));

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing whatever was there; written at the end
    /// of the frame. Throws for a null value.
    /// </summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        s_store.Set(key, PrefValue.Of(value));
    }

    /// <summary>Removes <paramref name="key"/> and its value; nothing when it is absent.</summary>
    public static void DeleteKey(string key) => s_store.Delete(key);

    /// <summary>Removes every key; the emptied store is written at the end of the frame.</summary>
    public static void DeleteAll() => s_store.DeleteAll();

    /// <summary>Writes the store to its file now, if anything is unsaved. A failure is logged as a warning and the values stay in memory.</summary>
    public static void Save() => s_store.Save();

    /// <summary>Called at the end of every frame; writes the store when something changed during it.</summary>
    internal static void FlushIfDirty() => s_store.FlushIfChanged();

    /// <summary>Called by hosts at quit; writes whatever is unsaved, including a save that failed earlier.</summary>
    internal static void SaveIfDirtyAtQuit()
    {
        if (s_store.IsDirty)
        {
            s_store.Save();
        }
    }

    /// <summary>
    /// Null when the file holds every value; otherwise why it does not (the last failed save's message, or that no
    /// save has been tried yet). Read at quit, after the host's last save, to say what this run could not keep.
    /// </summary>
    public static string? Unsaved => s_store.IsDirty && s_store.Directory is not null ? s_store.LastFailure ?? "not written yet" : null;

    /// <summary>The frame of the first change the file does not hold; meaningful while <see cref="Unsaved"/> is set.</summary>
    public static int UnsavedSinceFrame => s_store.DirtySinceFrame;

    /// <summary>The file the store is written to; null for a store in memory only.</summary>
    public static string? FilePath => s_store.FilePath;

    /// <summary>
    /// The text of the prefs file in <paramref name="dataDirectory"/> as it is on disk, for a copy kept elsewhere (a
    /// replay's start); empty when there is none or when it is larger than the store reads, as the store then starts
    /// empty too. Read errors are thrown as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string ReadFileText(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, PrefsStore.FileName);
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        try
        {
            return System.Text.Encoding.UTF8.GetString(DiskFileSystem.Instance.ReadAllBytes(path, PrefsStore.MaxFileBytes));
        }
        catch (PrefsFileTooLargeException)
        {
            return string.Empty;
        }
    }

    internal static void Reset() => s_store = new PrefsStore();
}
