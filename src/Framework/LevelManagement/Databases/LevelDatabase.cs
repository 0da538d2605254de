using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>
/// The ordered list of the game's levels; index 0 is played first. Registers itself as the active database in
/// its init pass and reports an empty list there.
/// </summary>
/// <typeparam name="TDatabase">The concrete database class itself.</typeparam>
/// <typeparam name="TLevel">The kind of level entry.</typeparam>
public abstract class LevelDatabase<TDatabase, TLevel> : SingletonModule<TDatabase>, ILevelDatabase
    where TDatabase : LevelDatabase<TDatabase, TLevel>
{
    /// <summary>The display name of the concrete database class, for its log lines.</summary>
    protected static readonly string FormattedDatabaseTypeName = Utils.GetFormattedName<TDatabase>();
    /// <summary>The prefix of the log lines this base class writes: the database's name and " (base)".</summary>
    protected static readonly string FormattedBaseLogPrefix = FormattedDatabaseTypeName + " (base)";

    /// <summary>The length of <see cref="Levels"/>, read every time.</summary>
    public virtual int LevelCount => Levels.Length;

    /// <summary>The levels in play order, as authored; replacing the array changes the level count at once.</summary>
    public abstract TLevel[] Levels { get; set; }

    /// <summary>The entry at <paramref name="currentLevelIndex"/>, unchanged: out-of-range indices fail; wrapping is the loader's job.</summary>
    public TLevel GetLevelWithIndex(int currentLevelIndex) => Levels[currentLevelIndex];

    /// <summary>Called once, in the first bootstrap pass.</summary>
    protected override void Init()
    {
        base.Init();

        // Registered before the check, so that even an empty database is the active one.
        LevelServiceLocator.Instance.RegisterActiveDatabase(this);
        if (LevelCount <= 0)
        {
            Log.Error($"{FormattedBaseLogPrefix}: Level count is {LevelCount}. Did you forget to register your levels on the level database?");
        }
    }
}
