using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>A single-precision number under one key; 0 when absent.</summary>
public sealed class PlayerPrefsEntryFloat : PlayerPrefsEntryBase<float>
{
    /// <summary>A float under <paramref name="key"/>; 0 while the key is absent or holds another type.</summary>
    public PlayerPrefsEntryFloat(string key)
        : base(key, static k => PlayerPrefs.GetFloat(k), PlayerPrefs.SetFloat)
    {
    }
}
