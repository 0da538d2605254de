namespace Tinmarsh.Engine.Core;

/// <summary>
/// Base of scene objects, components and assets: a name, an instance id and a destroyed flag.
/// Equality stays reference equality; whether an object may still be used is asked with <see cref="EngineObjectExtensions.Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;
    private static int s_liveCount;

    /// <summary>
    /// Gives the object its <paramref name="name"/> and the next instance id, and counts it in <see cref="LiveCount"/>.
    /// </summary>
    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Interlocked.Increment(ref s_liveCount);
    }

    /// <summary>
    /// Objects made since the engine was last reset and not destroyed yet: game objects (templates included),
    /// components and assets. A count that keeps rising over many levels is a leak of scene objects.
    /// </summary>
    public static int LiveCount => Volatile.Read(ref s_liveCount);

    /// <summary>
    /// The object's name, for the log and for finding it by path; not unique. Copies keep their original's name.
    /// </summary>
    public string Name { get; set; }

    /// <summary>Unique per object for the whole run; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>Destroys a game object (with its children), a component or an asset at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys at once: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyImmediate(obj);

    /// <summary>Deep-copies a template (or any game object) into the active scene, or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Instantiation.Instantiate(original, parent);

    /// <summary>Deep-copies the game object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => Instantiation.Instantiate(original, parent);

    /// <summary>Moves a root game object into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Scenes.SceneManager.MoveToPersistentScene(obj);

    /// <summary>Marks the object destroyed; subclasses run their teardown before calling it.</summary>
    private protected void MarkDestroyed()
    {
        if (!IsDestroyed)
        {
            IsDestroyed = true;
            Interlocked.Decrement(ref s_liveCount);
        }
    }

    /// <summary>Called by the engine when an object that is neither a game object nor a component is destroyed.</summary>
    internal void MarkDestroyedByEngine()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Interlocked.Decrement(ref s_liveCount);
        OnDestroyedByEngine();
    }

    /// <summary>Lets assets release what they hold when destroyed.</summary>
    protected virtual void OnDestroyedByEngine()
    {
    }

    /// <summary>The name and the type, as in "Hand (GameObject)", for the log.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Objects of an earlier engine run are not this run's: the count starts again from zero.</summary>
    internal static void ResetLiveCount() => Volatile.Write(ref s_liveCount, 0);
}
