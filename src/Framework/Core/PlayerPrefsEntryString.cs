using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A text under one key; the empty text when absent.</summary>
public sealed class PlayerPrefsEntryString : PlayerPrefsEntryBase<string>
{
    /// <summary>A text under <paramref name="key"/>; empty while the key is absent or holds another type.</summary>
    public PlayerPrefsEntryString(string key)
        : base(key, static k => PlayerPrefs.GetString(k), PlayerPrefs.SetString)
    {
    }
}
