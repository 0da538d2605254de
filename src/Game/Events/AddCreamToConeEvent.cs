namespace Tinmarsh.Game.Events;

/// <summary>The cream topping became visible on the sending cone model.</summary>
public readonly record struct AddCreamToConeEvent;
