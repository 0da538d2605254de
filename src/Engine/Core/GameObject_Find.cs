/*
 * Looks up objects and components by walking the loaded scenes root by root, with no index kept,
 * so the cost of a search grows with the hierarchy. Name and tag searches recurse through FindIn,
 * which stops at the first match, or CollectWithTag, which visits the whole active tree. Type
 * searches hand each root to the component queries instead. Single lookups return null when
 * nothing matches, list lookups an empty list.
 */
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Core;

public sealed partial class GameObject
{
    /// <summary>The first active object with this name in the loaded scenes, searched root by root, depth first.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, name, byTag: false);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, tag, byTag: true);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        // A new list per call, so the caller may change the hierarchy while looping over it.
        var results = new List<GameObject>();
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                CollectWithTag(root, tag, results);
            }
        }

        return results;
    }

    /// <summary>Every component of type T in the loaded scenes, in scene and hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(scratch, includeInactive);
                // The whole of scratch is appended for each root, so the query must replace its
                // earlier contents or components would repeat.
                results.AddRange(scratch);
            }
        }

        return results;
    }

    /// <summary>The first component of type T in the loaded scenes, inactive objects included when asked.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string key, bool byTag)
    {
        // An inactive object hides its whole subtree, since no descendant can be active in the
        // hierarchy. An object passed to Lifecycle.Destroy is still found until the pending
        // destructions are flushed.
        if (!go._activeInHierarchy || go.IsDestroyed)
        {
            return null;
        }

        // Ordinal comparison is case-sensitive: "Door" does not match "door".
        if (string.Equals(byTag ? go.Tag : go.Name, key, StringComparison.Ordinal))
        {
            return go;
        }

        // Each child's subtree is finished before its next sibling: with children B and C, a match
        // under B wins over C itself.
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindIn(child.GameObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go._activeInHierarchy || go.IsDestroyed)
        {
            return;
        }

        if (string.Equals(go.Tag, tag, StringComparison.Ordinal))
        {
            results.Add(go);
        }

        // A match does not end the descent, so a tagged parent is listed before its tagged
        // children.
        foreach (var child in go.Transform.ChildList)
        {
            CollectWithTag(child.GameObject, tag, results);
        }
    }
}
