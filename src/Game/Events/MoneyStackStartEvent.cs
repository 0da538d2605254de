namespace Tinmarsh.Game.Events;

/// <summary>The money stack starts with the money earned in the level.</summary>
public readonly record struct MoneyStackStartEvent(int Money);
