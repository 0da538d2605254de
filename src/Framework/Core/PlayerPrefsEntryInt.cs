using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>An integer under one key; 0 when absent.</summary>
public sealed class PlayerPrefsEntryInt : PlayerPrefsEntryBase<int>
{
    /// <summary>An integer under <paramref name="key"/>; 0 while the key is absent or holds another type.</summary>
    public PlayerPrefsEntryInt(string key)
        : base(key, static k => PlayerPrefs.GetInt(k), PlayerPrefs.SetInt)
    {
    }
}
