namespace Tinmarsh.Game.Events;

/// <summary>The value carried on the hand changed by DeltaPrice; the flags say why a cone left the hand.</summary>
public readonly record struct ConePriceChangedEvent(int DeltaPrice, bool IsArm, bool IsSell, bool IsFinish);
