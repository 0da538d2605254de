namespace Tinmarsh.Game.Events;

/// <summary>The cone changed to a better model; NewLevel is the new ConeModelType as a number (1 Fancy, 2 Cup).</summary>
public readonly record struct UpgradeConeEvent(ConeBehaviour Cone, int NewLevel);
