using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// The one place that moves components through Awake, OnEnable, OnDisable and OnDestroy, and that carries out
/// deferred destruction. Every hook is called through <see cref="Invoke"/>, which logs an exception and goes on.
/// </summary>
internal static class Lifecycle
{
    private static List<EngineObject> s_pendingDestroy = [];

    // Each subtree walk works on a list of its own, taken from here and given back: hooks called during a walk may
    // start another (an OnEnable that activates or destroys something), and a walk must not allocate per call.
    private static readonly Stack<List<Transform>> SubtreeLists = new();
    private static List<EngineObject> s_destroyBatch = [];

    internal enum Hook
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    public static int PendingDestroyCount => s_pendingDestroy.Count;

    /// <summary>Runs one hook; an exception is logged with its stack and never escapes.</summary>
    public static void Invoke(Component c, Hook hook)
    {
        try
        {
            c.RunHook(hook);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    /// <summary>A new component on a live object wakes and enables at once.</summary>
    public static void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (IsLive(go) && go.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    public static void OnEnabledFlagChanged(Component c)
    {
        var go = c.GameObject;
        if (c.IsDestroyed || !IsLive(go) || !go.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            Wake(c);
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Brings the activation state of <paramref name="root"/>'s subtree up to date after a change of an active flag or a parent.</summary>
    public static void RefreshActivation(GameObject root)
    {
        var now = root.ComputeActiveInHierarchy();
        if (now == root.ActiveInHierarchy)
        {
            return;
        }

        // Work on a copy: hooks may change the hierarchy, and later objects must still see a consistent pass.
        var subtree = RentSubtree(root.Transform);
        try
        {
            RefreshActivation(root, subtree);
        }
        finally
        {
            ReturnSubtree(subtree);
        }
    }

    private static void RefreshActivation(GameObject root, List<Transform> subtree)
    {
        for (var n = 0; n < subtree.Count; n++)
        {
            var go = subtree[n].GameObject;
            go.SetActiveInHierarchyFlag(go.ComputeActiveInHierarchy());
        }

        if (!IsLive(root))
        {
            return;
        }

        for (var n = 0; n < subtree.Count; n++)
        {
            var go = subtree[n].GameObject;
            if (go.IsDestroyed)
            {
                continue;
            }

            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (go.ActiveInHierarchy)
                {
                    Wake(c);
                }
                else
                {
                    Disable(c);
                    RoutineScheduler.StopAll(c);
                }
            }
        }
    }

    /// <summary>Runs Awake (once) and, when the component is enabled, OnEnable; used at instantiation and activation.</summary>
    public static void Wake(Component c)
    {
        if (!c.IsAwake)
        {
            c.State |= ComponentState.Awoken;
            if (c is not Transform)
            {
                Invoke(c, Hook.Awake);
            }
        }

        if (c.IsDestroyed || !c.Enabled || (c.State & ComponentState.Live) != 0 || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.State |= ComponentState.Live;
        FrameLoop.Register(c);
        if (c is not Transform)
        {
            Invoke(c, Hook.OnEnable);
        }
    }

    public static void Disable(Component c)
    {
        if ((c.State & ComponentState.Live) == 0)
        {
            return;
        }

        c.State &= ~ComponentState.Live;
        FrameLoop.Unregister(c);
        if (c is not Transform)
        {
            Invoke(c, Hook.OnDisable);
        }
    }

    /// <summary>Wakes every component of a freshly built subtree, parents before children.</summary>
    public static void WakeSubtree(GameObject root)
    {
        if (!IsLive(root) || !root.ActiveInHierarchy)
        {
            return;
        }

        var subtree = RentSubtree(root.Transform);
        try
        {
            for (var n = 0; n < subtree.Count; n++)
            {
                var go = subtree[n].GameObject;
                if (go.IsDestroyed || !go.ActiveInHierarchy)
                {
                    continue;
                }

                var components = go.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (!components[i].IsDestroyed)
                    {
                        Wake(components[i]);
                    }
                }
            }
        }
        finally
        {
            ReturnSubtree(subtree);
        }
    }

    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                if (go.DestroyRequested)
                {
                    return;
                }

                go.DestroyRequested = true;
                break;
            case Transform t:
                Log.Error($"Destroying a Transform is not allowed; destroy its game object '{t.GameObject.Name}' instead.");
                return;
            case Component c:
                if ((c.State & ComponentState.DestroyPending) != 0)
                {
                    return;
                }

                c.State |= ComponentState.DestroyPending;
                break;
        }

        s_pendingDestroy.Add(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"Destroying a Transform is not allowed; destroy its game object '{t.GameObject.Name}' instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.MarkDestroyedByEngine();
                break;
        }
    }

    /// <summary>End of frame: carries out every deferred destruction, including those requested by OnDestroy hooks meanwhile.</summary>
    public static void FlushPendingDestroys()
    {
        // A hook may request more destructions; they are honoured in this same pass, up to a sane bound.
        for (var round = 0; round < 64 && s_pendingDestroy.Count > 0; round++)
        {
            // The batch and the pending list trade places, so requests made by the hooks of this batch wait for the next round.
            var batch = s_pendingDestroy;
            s_pendingDestroy = s_destroyBatch;
            s_destroyBatch = batch;
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    DestroyImmediate(batch[i]);
                }
            }
            finally
            {
                batch.Clear();
            }
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent is not null)
        {
            t.DetachFromParentRaw();
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }

        var subtree = RentSubtree(t);
        try
        {
            DestroySubtree(subtree);
        }
        finally
        {
            ReturnSubtree(subtree);
        }
    }

    private static void DestroySubtree(List<Transform> subtree)
    {
        // Every component is disabled before any is destroyed, so OnDestroy code can still read its neighbours.
        foreach (var node in subtree)
        {
            var components = node.GameObject.ComponentList;
            for (var i = components.Count - 1; i >= 0; i--)
            {
                var c = components[i];
                Disable(c);
                RoutineScheduler.StopAll(c);
            }
        }

        foreach (var node in subtree)
        {
            var components = node.GameObject.ComponentList;
            for (var i = components.Count - 1; i >= 0; i--)
            {
                var c = components[i];
                if (c.IsAwake && c is not Transform)
                {
                    Invoke(c, Hook.OnDestroy);
                }

                c.MarkComponentDestroyed();
            }

            node.GameObject.MarkObjectDestroyed();
        }
    }

    private static void DestroyComponent(Component c)
    {
        Disable(c);
        RoutineScheduler.StopAll(c);
        if (c.IsAwake)
        {
            Invoke(c, Hook.OnDestroy);
        }

        c.MarkComponentDestroyed();
        c.GameObject.RemoveComponentRaw(c);
    }

    /// <summary>Objects of templates, and of a scene still being built, receive no lifecycle calls yet.</summary>
    private static bool IsLive(GameObject go) => go.Scene is not null && !SceneManager.IsBuilding(go.Scene);

    private static List<Transform> RentSubtree(Transform root)
    {
        var list = SubtreeLists.Count > 0 ? SubtreeLists.Pop() : [];
        CollectSubtree(root, list);
        return list;
    }

    private static void ReturnSubtree(List<Transform> list)
    {
        list.Clear();
        SubtreeLists.Push(list);
    }

    internal static void CollectSubtree(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i], into);
        }
    }

    internal static void Reset()
    {
        s_pendingDestroy.Clear();
        s_destroyBatch.Clear();
    }
}
