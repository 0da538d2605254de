namespace Tinmarsh.Game.Events;

/// <summary>The cherry topping became visible on the sending cone model.</summary>
public readonly record struct AddCherryToConeEvent;
