namespace Tinmarsh.Game.Events;

/// <summary>The player crossed the finish line.</summary>
public readonly record struct FinishReachedEvent;
