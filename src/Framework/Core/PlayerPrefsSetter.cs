namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
public delegate void PlayerPrefsSetter<in T>(string key, T value);
