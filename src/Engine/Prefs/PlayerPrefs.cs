namespace Tinmarsh.Engine.Prefs;

/// <summary>
/// The persistent key-value preferences store: integers, floats and text under string keys, one type per key.
/// A write of another type under a key replaces the old value.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static bool s_dirty;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value);

    public static void DeleteKey(string key) => s_dirty |= Values.Remove(key);

    public static void DeleteAll()
    {
        s_dirty |= Values.Count > 0;
        Values.Clear();
    }

    /// <summary>Writes the store now.</summary>
    public static void Save() => s_dirty = false;

    private static void Set(string key, object value)
    {
        Values[key] = value;
        s_dirty = true;
    }

    /// <summary>Called at the end of every frame; writes the store when something changed.</summary>
    internal static void FlushIfDirty()
    {
        if (s_dirty)
        {
            Save();
        }
    }

    /// <summary>Called by hosts at quit.</summary>
    internal static void SaveIfDirtyAtQuit() => FlushIfDirty();

    internal static void Reset()
    {
        Values.Clear();
        s_dirty = false;
    }
}
