namespace Tinmarsh.Game.Events;

/// <summary>A look was bought or put on: what is worn in some slot changed, and the level in play is dressed again.</summary>
public readonly record struct LookChangedEvent;
