namespace Scoopfall;

/// <summary>The game's own figures for the summary line; the engine's come from its frame stats.</summary>
public sealed class RunResult
{
    public int LevelsCompleted { get; set; }

    public int LastLevelIndex { get; set; } = -1;

    public long MoneyTotal { get; set; }
}
