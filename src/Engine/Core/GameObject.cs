using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// A node of a scene (or of a template, when it belongs to no scene): a name, a tag, an active flag,
/// a <see cref="Core.Transform"/> and an ordered list of components.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    /// <summary>The tag of an object that was never given one.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.ActiveSceneOrNull, parent: null)
    {
    }

    /// <summary>Creates an active object under <paramref name="parent"/>, in its scene, or at the root of the active scene.</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent is null ? SceneManager.ActiveSceneOrNull : parent.GameObject.Scene, parent)
    {
    }

    private GameObject(string name, Scene? scene, Transform? parent)
        : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        if (parent is not null)
        {
            parent.AttachChildRaw(Transform);
        }
        else
        {
            scene?.AddRoot(this);
        }

        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Creates the root of a template: an object that belongs to no scene and receives no lifecycle calls.</summary>
    public static GameObject CreateTemplateRoot(string name) => new(name, scene: null, parent: null);

    /// <summary>
    /// The object's position, rotation, scale and place in the hierarchy; every object has one, as its first component.
    /// </summary>
    public Transform Transform { get; }

    /// <summary>
    /// A label for finding and telling objects apart ("Player", "MainCamera"); <see cref="Untagged"/> until set.
    /// </summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The scene this object lives in; none for template objects.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>True for objects of a template, kept outside every scene.</summary>
    public bool IsTemplate => Scene is null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    internal List<Component> ComponentList => _components;

    internal bool DestroyRequested { get; set; }

    /// <summary>Whether the object carries exactly <paramref name="tag"/> (ordinal, case counts).</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; OnEnable / OnDisable of the affected components run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component; on an active object in a scene, its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Adds a component of <paramref name="type"/> made with its parameterless constructor, with the same lifecycle
    /// calls as <see cref="AddComponent{T}"/>. Throws <see cref="ArgumentException"/> for a type that is not a concrete
    /// component, or for <see cref="Core.Transform"/>.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        AddComponentRaw(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches without lifecycle calls; used while building copies.</summary>
    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    /// <summary>
    /// The first live component of type <typeparamref name="T"/> on this object (a class or an interface); null when
    /// there is none.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// The first live component that is a <paramref name="type"/> on this object; null when there is none.
    /// </summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Like <see cref="GetComponent{T}()"/>, with the answer as the return value; <paramref name="component"/> is null
    /// when false.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with this object's live components of type <typeparamref
    /// name="T"/>, in order; allocates nothing itself.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's live components of type <typeparamref name="T"/>, in order, in a new array.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first match on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// This object's and its descendants' live components of type <typeparamref name="T"/>, depth first, in a new
    /// array; inactive objects only when asked.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> does, without
    /// allocating an array.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy)
            {
                continue;
            }

            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void SetActiveSelfRaw(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>The scene whose root list holds this object, if any; kept by <see cref="Scenes.Scene"/>.</summary>
    internal Scenes.Scene? RootListOf { get; set; }

    internal int IndexAmongRoots() => Scene?.RootIndexOf(this) ?? 0;

    internal void MarkObjectDestroyed() => MarkDestroyed();
}
