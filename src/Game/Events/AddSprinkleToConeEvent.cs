namespace Tinmarsh.Game.Events;

/// <summary>The frosting topping became visible on the sending cone model.</summary>
public readonly record struct AddSprinkleToConeEvent;
