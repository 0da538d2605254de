using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>An integer under one key; 0 when absent.</summary>
public sealed class PlayerPrefsEntryInt : PlayerPrefsEntryBase<int>
{
    public PlayerPrefsEntryInt(string key)
        : base(key, static k => PlayerPrefs.GetInt(k), PlayerPrefs.SetInt)
    {
    }
}
