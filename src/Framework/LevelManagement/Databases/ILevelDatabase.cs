namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>A level database seen without its kind of level.</summary>
public interface ILevelDatabase
{
    /// <summary>The number of levels, read from the level list every time.</summary>
    int LevelCount { get; }
}
