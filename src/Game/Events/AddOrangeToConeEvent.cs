namespace Tinmarsh.Game.Events;

/// <summary>The orange topping became visible on the sending cone model.</summary>
public readonly record struct AddOrangeToConeEvent;
