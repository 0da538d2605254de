using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A truth value kept as the integer 1 or 0, so it shares the store's integer keys; any non-zero integer reads as true.</summary>
public sealed class PlayerPrefsEntryBool : PlayerPrefsEntryBase<bool>
{
    /// <summary>A truth value under <paramref name="key"/>; false while the key is absent.</summary>
    public PlayerPrefsEntryBool(string key)
        : base(key, GetBool, SetBool)
    {
    }

    private static bool GetBool(string key) => PlayerPrefs.GetInt(key) != 0;

    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
