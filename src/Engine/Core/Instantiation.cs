using System.Collections;
using System.Collections.Concurrent;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// Deep copies of game-object trees. Serialised fields are copied; references to objects inside the copied tree
/// point to their copies; references outside (assets, other templates, scene objects) are kept; other fields
/// keep the values the constructor gave them.
/// </summary>
internal static class Instantiation
{
    public static GameObject Instantiate(GameObject original, Transform? parent)
    {
        if (!original.Exists())
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        }

        // Under a template parent the copy joins that template, as a child made with new GameObject(name, parent) would.
        if (parent is not null && parent.GameObject.IsTemplate)
        {
            return CopyIntoTemplate(original, parent);
        }

        var map = RentMap();
        var scene = parent?.GameObject.Scene ?? SceneManager.ActiveSceneOrNull;
        var root = CopyTree(original, map);

        // The copy's local values are the original's; under a parent they become relative to it.
        if (parent is not null)
        {
            parent.AttachChildRaw(root.Transform);
        }

        root.SetSceneRecursive(scene);
        if (parent is null)
        {
            scene.AddRoot(root);
        }

        CopyAllFields(map);

        // The map is done with before any Awake runs, so an Awake that instantiates in turn may reuse it.
        ReturnMap(map);
        RefreshActiveFlags(root.Transform);
        Lifecycle.WakeSubtree(root);
        return root;
    }

    /// <summary>
    /// Copies <paramref name="original"/> into a template, under <paramref name="templateParent"/> or as a new
    /// template root: the copy belongs to no scene and receives no lifecycle calls. Templates built from data
    /// use it for the instances of other templates they contain.
    /// </summary>
    internal static GameObject CopyIntoTemplate(GameObject original, Transform? templateParent)
    {
        if (templateParent is not null && !templateParent.GameObject.IsTemplate)
        {
            throw new ArgumentException("The parent must belong to a template.", nameof(templateParent));
        }

        var map = RentMap();
        var root = CopyTree(original, map);
        templateParent?.AttachChildRaw(root.Transform);
        CopyAllFields(map);
        ReturnMap(map);
        RefreshActiveFlags(root.Transform);
        return root;
    }

    public static T Instantiate<T>(T original, Transform? parent) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        var index = IndexAmongSameType(original);
        var matches = new List<T>();
        copy.GetComponents(matches);
        return matches[Math.Min(index, matches.Count - 1)];
    }

    private static readonly Stack<Dictionary<EngineObject, EngineObject>> MapPool = new();
    private static readonly ConcurrentDictionary<Type, Type[]> GenericArgumentCache = new();

    private static Dictionary<EngineObject, EngineObject> RentMap() =>
        MapPool.Count > 0 ? MapPool.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

    private static void ReturnMap(Dictionary<EngineObject, EngineObject> map)
    {
        map.Clear();
        MapPool.Push(map);
    }

    private static Type[] GenericArguments(Type type) => GenericArgumentCache.GetOrAdd(type, static t => t.GetGenericArguments());

    private static void CopyAllFields(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var pair in map)
        {
            if (pair.Key is Component source && source is not Transform)
            {
                CopyFields(source, pair.Value, map);
            }
        }
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = GameObject.CreateTemplateRoot(source.Name);
        copy.Tag = source.Tag;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        map[source] = copy;
        map[st] = copy.Transform;

        var components = source.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentRaw(clone);
            clone.Enabled = c.Enabled;
            map[c] = clone;
        }

        foreach (var child in st.ChildList)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyTree(child.GameObject, map);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }

        return copy;
    }

    private static void RefreshActiveFlags(Transform t)
    {
        t.GameObject.SetActiveInHierarchyFlag(t.GameObject.ComputeActiveInHierarchy());
        foreach (var child in t.ChildList)
        {
            RefreshActiveFlags(child);
        }
    }

    /// <summary>Copies the serialised fields of <paramref name="source"/> into <paramref name="target"/>.</summary>
    internal static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldPlan.For(source.GetType()).Fields)
        {
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
        }
    }

    internal static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                }

                return copy;
            }
        }

        var type = value.GetType();
        if (FieldPlan.IsCopiedByValue(type))
        {
            return value;
        }

        if (FieldPlan.IsListType(type))
        {
            var elementType = GenericArguments(type)[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < source.Count; i++)
            {
                copy.Add(CopyValue(source[i], elementType, map));
            }

            return copy;
        }

        if (FieldPlan.IsDictionaryType(type))
        {
            var args = GenericArguments(type);
            var source = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry entry in source)
            {
                copy[CopyValue(entry.Key, args[0], map)!] = CopyValue(entry.Value, args[1], map);
            }

            return copy;
        }

        if (FieldPlan.IsSerializableRecord(type))
        {
            // Nested records are copied field by field into a freshly constructed record, so references inside them
            // are remapped and their other fields hold their constructor values.
            var copy = FieldPlan.For(type).CreateFresh();
            CopyFields(value, copy, map);
            return copy;
        }

        // Anything else (delegates, runtime-only objects) is shared as it is.
        return value;
    }

    private static int IndexAmongSameType(Component c)
    {
        var index = 0;
        foreach (var other in c.GameObject.ComponentList)
        {
            if (ReferenceEquals(other, c))
            {
                return index;
            }

            if (other.GetType() == c.GetType())
            {
                index++;
            }
        }

        return index;
    }
}
