using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A single-precision number under one key; 0 when absent.</summary>
public sealed class PlayerPrefsEntryFloat : PlayerPrefsEntryBase<float>
{
    public PlayerPrefsEntryFloat(string key)
        : base(key, static k => PlayerPrefs.GetFloat(k), PlayerPrefs.SetFloat)
    {
    }
}
