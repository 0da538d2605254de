namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>How the next level is chosen once the last level of the database has been completed at least once.</summary>
public enum LevelLoadMethodAfterCompletion
{
    /// <summary>Keep going through the database in order, wrapping from the last level to the first.</summary>
    Linear = 0,

    /// <summary>Pick a random level other than the current one.</summary>
    Randomized = 1,
}
