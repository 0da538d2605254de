namespace Tinmarsh.Game.Events;

/// <summary>The player reached the money stack at the end of the level.</summary>
public readonly record struct MoneyStackReachedEvent;
