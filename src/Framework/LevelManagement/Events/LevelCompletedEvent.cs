using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>Emitted by the progression manager once a completion it accepted has been written to the persisted progress.</summary>
public readonly struct LevelCompletedEvent
{
    /// <summary>
    /// The completion of the level at database index <paramref name="levelIndex"/>, with success or failure and the
    /// <paramref name="score"/> reported.
    /// </summary>
    public LevelCompletedEvent(int levelIndex, bool isSuccess, int score)
    {
        LevelIndex = levelIndex;
        IsSuccess = isSuccess;
        Score = score;
        LevelName = Utils.GetLevelName(levelIndex);
    }

    /// <summary>The database index of the completed level.</summary>
    public int LevelIndex { get; }

    /// <summary>True when the level was won, false when it was lost.</summary>
    public bool IsSuccess { get; }

    /// <summary>The score the caller reported (the game passes the player's total money).</summary>
    public int Score { get; }

    /// <summary>The level's name for analytics: "Level_" and its database index ("Level_3").</summary>
    public string LevelName { get; }
}
