namespace Scoopfall;

/// <summary>The game's own figures for the summary line; the engine's come from its frame stats.</summary>
public sealed class RunResult
{
    public int LevelsCompleted { get; set; }

    public int LastLevelIndex { get; set; } = -1;

    public long MoneyTotal { get; set; }

    /// <summary>Cones that joined the chain over the completed levels.</summary>
    public long ConesCollected { get; set; }

    /// <summary>Cones knocked off the chain over the completed levels.</summary>
    public long ConesLost { get; set; }

    /// <summary>Each level completed in this run, by index, with the frame it was completed in.</summary>
    public List<(int LevelIndex, int Frame)> Completions { get; } = [];

    /// <summary>The pieces the built-in bot's chain touched, when the bot plays.</summary>
    public Tinmarsh.Game.Input.PiecesMet? PiecesMet { get; set; }
}
