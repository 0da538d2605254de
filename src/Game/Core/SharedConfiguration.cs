namespace Tinmarsh.Game.Core;

/// <summary>Tuning shared by every gameplay component. Nothing reads it yet; it keeps a place in the asset.</summary>
[Serializable]
public record struct SharedConfiguration;
