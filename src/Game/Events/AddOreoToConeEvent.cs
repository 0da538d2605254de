namespace Tinmarsh.Game.Events;

/// <summary>The oreo topping became visible on the sending cone model.</summary>
public readonly record struct AddOreoToConeEvent;
