namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Reads the value stored under <paramref name="key"/>.</summary>
public delegate T PlayerPrefsGetter<out T>(string key);
