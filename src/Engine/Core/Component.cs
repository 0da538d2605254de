using Tinmarsh.Engine.Routines;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Override the lifecycle hooks that the component needs;
/// the frame loop only calls the per-frame hooks a type actually overrides.
/// </summary>
public abstract partial class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal ComponentState State;
    internal readonly int[] LoopSlots = [-1, -1, -1];
    internal List<Routine>? Routines;

    /// <summary>
    /// A component is made detached; it works only once <see cref="GameObject.AddComponent{T}"/> or a copy attaches it.
    /// </summary>
    protected Component()
        : base(string.Empty)
    {
        Callbacks = CallbackMask.For(GetType());
    }

    internal CallbackMask Callbacks { get; }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    /// <summary>The transform of the object this component is attached to; throws while detached.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The tag of this component's object; setting it retags the object. Throws while detached.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// The name of this component's object (a component has none of its own); setting it renames the object. Throws
    /// while detached.
    /// </summary>
    public new string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>
    /// The component's own switch. Turning it off calls OnDisable at once and takes it out of the frame loop;
    /// routines keep running, as they belong to the object rather than the switch.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Lifecycle.OnEnabledFlagChanged(this);
        }
    }

    /// <summary>True when the component is enabled, its object is active in the hierarchy, and it lives in a scene.</summary>
    public bool IsActiveAndEnabled => (State & ComponentState.Live) != 0;

    internal bool IsAwake => (State & ComponentState.Awoken) != 0;

    internal bool HasStarted => (State & ComponentState.Started) != 0;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void MarkComponentDestroyed() => MarkDestroyed();

    /// <summary>
    /// The first live component of type <typeparamref name="T"/> on this component's object; null when there is none.
    /// </summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// The first live <typeparamref name="T"/> on this component's object or a descendant, depth first; see <see
    /// cref="GameObject.GetComponentInChildren{T}"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// The first live <typeparamref name="T"/> on this component's object or an ancestor; see <see
    /// cref="GameObject.GetComponentInParent{T}"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The engine's single way into the hooks, so that overrides stay plain <c>protected override</c>.</summary>
    internal void RunHook(Lifecycle.Hook hook)
    {
        switch (hook)
        {
            case Lifecycle.Hook.Awake: Awake(); break;
            case Lifecycle.Hook.OnEnable: OnEnable(); break;
            case Lifecycle.Hook.Start: Start(); break;
            case Lifecycle.Hook.FixedUpdate: FixedUpdate(); break;
            case Lifecycle.Hook.Update: Update(); break;
            case Lifecycle.Hook.LateUpdate: LateUpdate(); break;
            case Lifecycle.Hook.OnDisable: OnDisable(); break;
            case Lifecycle.Hook.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>
    /// Whether this component's object carries exactly <paramref name="tag"/> (ordinal, case counts).
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(GameObject.Tag, tag, StringComparison.Ordinal);

    /// <summary>Called once, when the component first becomes part of an active object in a scene; before OnEnable.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the frame after the component was first enabled, before its first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every fixed step (0.02 s of scaled time), before the trigger pass.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Called once per frame, after the fixed steps.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called once per frame, after routines, tweens and asynchronous completions.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called each time the component stops being enabled and active, and before OnDestroy.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once, when the component or its object is destroyed, if Awake ran.</summary>
    protected virtual void OnDestroy()
    {
    }
}
