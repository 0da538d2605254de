namespace Tinmarsh.Game.Events;

/// <summary>The end-of-level progress animation finished.</summary>
public readonly record struct LevelProgressAnimationDoneEvent;
