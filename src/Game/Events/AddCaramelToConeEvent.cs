namespace Tinmarsh.Game.Events;

/// <summary>The caramel topping became visible on the sending cone model.</summary>
public readonly record struct AddCaramelToConeEvent;
