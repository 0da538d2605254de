using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Events;

/// <summary>Emitted by the progression manager once a completion it accepted has been written to the persisted progress.</summary>
public readonly struct LevelCompletedEvent
{
    public LevelCompletedEvent(int levelIndex, bool isSuccess, int score)
    {
        LevelIndex = levelIndex;
        IsSuccess = isSuccess;
        Score = score;
        LevelName = Utils.GetLevelName(levelIndex);
    }

    /// <summary>The database index of the completed level.</summary>
    public int LevelIndex { get; }

    public bool IsSuccess { get; }

    /// <summary>The score the caller reported (the game passes the player's total money).</summary>
    public int Score { get; }

    public string LevelName { get; }
}
