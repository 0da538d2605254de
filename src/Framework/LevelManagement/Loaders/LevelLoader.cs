using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement.Loaders;

/// <summary>
/// Decides which level comes next and replaces the running level with it, as a routine on the global routine host.
/// Concrete loaders supply how a level is prepared, taken out, brought in and cleaned up after.
/// </summary>
/// <remarks>
/// A load never completes inside the request that started it: the routine emits <see cref="LevelLoadStartedEvent"/>
/// at once and goes on with the level on the next frame, so listeners added right after a request (an OnEnable that
/// follows the Awake that asked for the first level) still hear the completion. Steps that finish at once cost no
/// further frames: the template loader takes the previous level out and brings the next one in within one frame.
/// </remarks>
/// <typeparam name="TLoader">The concrete loader class itself.</typeparam>
/// <typeparam name="TDatabase">The concrete level database.</typeparam>
/// <typeparam name="TLevelInDatabase">The kind of entry in that database.</typeparam>
/// <typeparam name="TLevelRuntime">The handle of a level while it is in the world.</typeparam>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
[SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Serialised fields are filled from data files after construction.")]
public abstract class LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> : SingletonModule<TLoader>, ILevelLoader
    where TLoader : LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime>
    where TDatabase : LevelDatabase<TDatabase, TLevelInDatabase>
{
    /// <summary>The display name of the concrete loader class, for its log lines.</summary>
    protected static readonly string FormattedLoaderTypeName = Utils.GetFormattedName<TLoader>();
    private static readonly string FormattedBaseLogPrefix = FormattedLoaderTypeName + " (base)";

    [SerializeField]
    private LevelLoadMethodAfterCompletion levelLoadMethodAfterCompletion = LevelLoadMethodAfterCompletion.Linear;

    private bool _isLoading;
    private int _virtualCurrentLevelIndex = -1;
    private int _currentLevelIndex = -1;

    /// <inheritdoc/>
    public virtual LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => levelLoadMethodAfterCompletion;

    /// <inheritdoc/>
    public virtual bool IsLoading => _isLoading;

    /// <inheritdoc/>
    public virtual bool IsInRandomLevelMode =>
        LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.Randomized && DidCompleteAtLeastOnce.HasValue && DidCompleteAtLeastOnce.Value;

    /// <inheritdoc/>
    public virtual int VirtualCurrentLevelIndex => _virtualCurrentLevelIndex;

    /// <inheritdoc/>
    public virtual int CurrentLevelIndex => _currentLevelIndex;

    /// <inheritdoc/>
    public int? FirstLevelIndexOverride { get; set; }

    /// <summary>The concrete database this loader reads its levels from.</summary>
    public abstract TDatabase LevelDatabase { get; }

    /// <summary>The level in the world; set by the concrete loader's load step.</summary>
    public abstract TLevelRuntime CurrentLevelRuntime { get; protected set; }

    /// <summary>The database entry of the level in the world; valid once a load has completed.</summary>
    public TLevelInDatabase CurrentLevelInDatabase => LevelDatabase.GetLevelWithIndex(CurrentLevelIndex);

    /// <summary>Whether the previous level must be taken out before the next one is brought in.</summary>
    protected abstract bool NeedUnloadBeforeLoad { get; }

    private static PlayerPrefsEntryInt LastSuccessfulLevelIndex => PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex;

    private static PlayerPrefsEntryBool DidCompleteAtLeastOnce => PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce;

    /// <inheritdoc/>
    public virtual void LoadFirstLevel()
    {
        if (!HasLevels())
        {
            return;
        }

        int index;
        if (FirstLevelIndexOverride is { } chosen)
        {
            FirstLevelIndexOverride = null;
            index = chosen;
        }
        else if (IsInRandomLevelMode)
        {
            index = GetRandomLevelIndexExceptCurrent();
        }
        else if (LastSuccessfulLevelIndex.HasValue)
        {
            index = GetLinearNextLevelIndex(LastSuccessfulLevelIndex.Value);
        }
        else
        {
            index = 0;
        }

        LoadLevelWithIndex(index, false);
    }

    /// <inheritdoc/>
    public virtual void ReloadCurrentLevel() => LoadLevelWithIndex(CurrentLevelIndex, true);

    /// <inheritdoc/>
    public virtual void LoadNextLevel()
    {
        if (!HasLevels())
        {
            return;
        }

        var index = IsInRandomLevelMode ? GetRandomLevelIndexExceptCurrent() : GetLinearNextLevelIndex(CurrentLevelIndex);

        // False on purpose: a "next" load that lands on the same index still is a new level start.
        LoadLevelWithIndex(index, false);
    }

    /// <summary>
    /// Requests a level by index; returns before it is in place. An absent <paramref name="isReload"/> means "reload
    /// when the index is the current one".
    /// </summary>
    /// <remarks>
    /// Refused with an error while a load runs, and when the database is empty; a negative index loads level 0 and one
    /// past the end wraps around, each with a warning.
    /// </remarks>
    public virtual void LoadLevelWithIndex(int levelIndex, bool? isReload = null)
    {
        if (IsLoading)
        {
            Log.Error(FormattedBaseLogPrefix + ": Already loading a level! Ignoring load request.");
            return;
        }

        if (!HasLevels())
        {
            return;
        }

        var levelCount = LevelDatabase.LevelCount;
        var index = levelIndex;
        if (levelIndex < 0)
        {
            Log.Warning($"{FormattedBaseLogPrefix}: Level index negative. Given: {levelIndex}. Assuming 0.");
            index = 0;
        }
        else if (levelIndex > levelCount - 1)
        {
            Log.Warning($"{FormattedBaseLogPrefix}: Level index too high. Given: {levelIndex} LevelCount: {levelCount}. Applying modulo operator.");
            index = levelIndex % levelCount;
        }

        var reload = isReload ?? index == CurrentLevelIndex;

        // The host survives scene loads, so the routine keeps running while levels are replaced.
        var host = GlobalMonoBehaviourSurrogate.Instance;
        if (host is null)
        {
            // The application is quitting; the accessor has said so.
            return;
        }

        host.StartRoutine(LoadRoutine(index, reload));
    }

    /// <summary>Called once, in the first bootstrap pass.</summary>
    protected override void Init()
    {
        base.Init();
        LevelServiceLocator.Instance.RegisterActiveLoader(this);
    }

    /// <summary>Runs first in every load, before the previous level is taken out; finishes at once unless a loader overrides it.</summary>
    protected virtual IEnumerator Prepare(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Takes the previous level out; only called when there is one and its handle is still valid.</summary>
    protected virtual IEnumerator Unload(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Brings the next level in and stores its handle in <see cref="CurrentLevelRuntime"/>.</summary>
    protected virtual IEnumerator Load(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>Runs last in every load, after the next level is in place.</summary>
    protected virtual IEnumerator Cleanup(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad)
    {
        yield break;
    }

    /// <summary>
    /// Whether <paramref name="runtimeLevel"/> is still in the world, so that it can be taken out; an invalid one is
    /// skipped with an error.
    /// </summary>
    protected abstract bool IsRuntimeLevelValid(TLevelRuntime runtimeLevel);

    private IEnumerator LoadRoutine(int levelIndexToLoad, bool isReload)
    {
        _isLoading = true;
        try
        {
            var previousLevelRuntime = CurrentLevelRuntime;
            var previousLevelIndex = CurrentLevelIndex;
            var virtualLevelIndexBeforeLoad = VirtualCurrentLevelIndex;
            var virtualLevelIndexAfterLoad = isReload ? VirtualCurrentLevelIndex : VirtualCurrentLevelIndex + 1;

            EventBus<LevelLoadStartedEvent>.Emit(this, new LevelLoadStartedEvent(previousLevelIndex, levelIndexToLoad, isReload, virtualLevelIndexBeforeLoad, virtualLevelIndexAfterLoad));

            // The request returns here; the level itself changes on the next frame.
            yield return null;

            // The entry is read once the started listeners have run, so that content read again on a level start
            // (a designer's edit) is the content this load brings in.
            var levelInDatabaseToLoad = LevelDatabase.Levels[levelIndexToLoad];

            // Nested steps run inline: one that finishes at once costs no frame, one that waits holds the load.
            yield return Prepare(levelIndexToLoad, levelInDatabaseToLoad);

            if (!NeedUnloadBeforeLoad)
            {
                Log.Info(FormattedBaseLogPrefix + ": Skipping unload because the loader specified it doesn't need an unload call.");
            }
            else if (previousLevelIndex < 0)
            {
                Log.Info($"{FormattedBaseLogPrefix}: Skipping unload because previousLevelIndex is {previousLevelIndex}.");
            }
            else if (IsRuntimeLevelValid(previousLevelRuntime))
            {
                yield return Unload(levelIndexToLoad, levelInDatabaseToLoad);
            }
            else
            {
                Log.Error($"{FormattedBaseLogPrefix}: Skipping unload because previousLevelIndex is {previousLevelIndex}, but previousLevelRuntime is invalid!");
            }

            yield return Load(levelIndexToLoad, levelInDatabaseToLoad);
            yield return Cleanup(levelIndexToLoad, levelInDatabaseToLoad);

            _currentLevelIndex = levelIndexToLoad;
            _virtualCurrentLevelIndex = virtualLevelIndexAfterLoad;

            // Listeners run while the loader still reports loading, so a request made from one is refused.
            EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(previousLevelIndex, levelIndexToLoad, isReload, virtualLevelIndexBeforeLoad, virtualLevelIndexAfterLoad));
        }
        finally
        {
            // Also reached when a step or a listener throws, so that one failed load does not refuse every later request.
            _isLoading = false;
        }
    }

    /// <summary>
    /// The level after <paramref name="currentLevelIndex"/>, wrapping after the last one (a stored index may exceed a
    /// database that shrank, up to the largest integer, whose successor is counted without overflowing).
    /// </summary>
    private int GetLinearNextLevelIndex(int currentLevelIndex) => (int)((currentLevelIndex + 1L) % LevelDatabase.LevelCount);

    private int GetRandomLevelIndexExceptCurrent()
    {
        var levelCount = LevelDatabase.LevelCount;

        // With a single level there is nothing else to draw: that level is played again.
        return levelCount == 1 ? 0 : Utils.GetRandomIntExcept(0, levelCount, CurrentLevelIndex);
    }

    private bool HasLevels()
    {
        var levelCount = LevelDatabase.LevelCount;
        if (levelCount > 0)
        {
            return true;
        }

        Log.Error($"{FormattedBaseLogPrefix}: Cannot load a level, the level database holds {levelCount} levels! Make sure your levels are registered on the level database.");
        return false;
    }
}
