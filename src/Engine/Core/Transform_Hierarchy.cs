using System.Numerics;

namespace Tinmarsh.Engine.Core;

public sealed partial class Transform
{
    private readonly List<Transform> _children = [];

    /// <summary>
    /// The transform this one hangs under; null for a root of a scene or a template. Changed with <see
    /// cref="SetParent"/>.
    /// </summary>
    public Transform? Parent { get; private set; }

    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The topmost ancestor; this transform itself when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// The direct child at <paramref name="index"/>, in sibling order; throws <see cref="ArgumentOutOfRangeException"/>
    /// outside 0 to <see cref="ChildCount"/> − 1.
    /// </summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The place among the parent's children, from 0; for a root, its place among the scene's roots.</summary>
    public int GetSiblingIndex() => Parent is null ? GameObject.IndexAmongRoots() : Parent._children.IndexOf(this);

    /// <summary>
    /// Moves this transform to <paramref name="index"/> among its parent's children, clamped to the list; nothing for a
    /// root.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        // The count is taken after the removal, so clamping to it allows an append: with three
        // siblings, int.MaxValue becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this transform first among its parent's children (drawn first); nothing for a root.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform last among its parent's children (drawn last); nothing for a root.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', such as "Hand/ConeParent".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first match in sibling order wins with no backtracking: if two children are
                // named "Hand", only the first is searched for "ConeParent".
                if (string.Equals(child.GameObject.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world position, rotation and
    /// scale are kept; otherwise the local values are kept. The object joins its new parent's scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // IsChildOf includes the transform itself, so this also rejects self-parenting; a cycle
        // would make the upward walks endless.
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        var worldPosition = Vector3.Zero;
        var worldRotation = Quaternion.Identity;
        var worldScale = Vector3.One;
        if (worldPositionStays)
        {
            // World values must be read while the old parent is still linked.
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var wasActive = GameObject.ActiveInHierarchy;
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            // Detaching keeps the object in its current scene, now as a root.
            var scene = GameObject.Scene;
            scene?.AddRoot(GameObject);
        }

        _dirty = false;
        MarkDirty();
        if (worldPositionStays)
        {
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the parent's scale: world 6 under parent 2 gives local 3. An axis where
            // the parent is zero takes the world value, avoiding a division by zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            Position = worldPosition;
        }

        if (wasActive != GameObject.ComputeActiveInHierarchy())
        {
            Lifecycle.RefreshActivation(GameObject);
        }
    }

    /// <summary>Attaches without any world-space bookkeeping; used while building copies and templates.</summary>
    internal void AttachChildRaw(Transform child)
    {
        // Does not remove the child from an earlier parent's list, so the child must be detached
        // first.
        child.Parent = this;
        _children.Add(child);
        child._dirty = false;
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        // Leaves the object out of the scene's roots; without a parent it changes nothing.
        Parent?._children.Remove(this);
        Parent = null;
    }
}
