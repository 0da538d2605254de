namespace Tinmarsh.Game.Events;

/// <summary>The level canvas became visible at the end of the level.</summary>
public readonly record struct LevelCanvasActivatedEvent;
