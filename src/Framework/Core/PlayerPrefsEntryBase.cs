using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// A typed view of one key of the preferences store. It caches nothing: every read and write goes to the store.
/// </summary>
public abstract class PlayerPrefsEntryBase<T>
{
    private readonly PlayerPrefsGetter<T> _getter;
    private readonly PlayerPrefsSetter<T> _setter;

    /// <summary>
    /// An entry for <paramref name="key"/>, read with <paramref name="getter"/> and written with <paramref
    /// name="setter"/>.
    /// </summary>
    protected PlayerPrefsEntryBase(string key, PlayerPrefsGetter<T> getter, PlayerPrefsSetter<T> setter)
    {
        Key = key;
        _getter = getter;
        _setter = setter;
    }

    /// <summary>The prefs store key this entry reads and writes.</summary>
    public string Key { get; }

    /// <summary>Whether the store holds the key; tells a stored default apart from an empty store.</summary>
    public bool HasValue => PlayerPrefs.HasKey(Key);

    /// <summary>
    /// The stored value, read from the store on every get (the type's default when the key is absent or holds another
    /// type); a set is written at the end of the frame.
    /// </summary>
    public T Value
    {
        get => _getter(Key);
        set => _setter(Key, value);
    }

    /// <summary>Removes the key and its value; <see cref="Value"/> reads the default again.</summary>
    public void Delete() => PlayerPrefs.DeleteKey(Key);
}
