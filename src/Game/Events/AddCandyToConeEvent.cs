namespace Tinmarsh.Game.Events;

/// <summary>The sprinkle-candy topping became visible on the sending cone model.</summary>
public readonly record struct AddCandyToConeEvent;
