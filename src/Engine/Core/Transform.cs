using System.Numerics;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Left-handed, Y up, Z forward, X right.
/// The local-to-world matrix is cached and marked dirty (with every descendant's) on change.
/// </summary>
public sealed partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>First of the registered colliders on this object, chained through <see cref="Collider.NextOnTransform"/>; each is told of every change.</summary>
    private Collider? _colliders;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers and physics skip unchanged objects.</summary>
    public int Version { get; private set; }

    /// <summary>Position in the parent's space (the world's, for a root), in world units.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent, per axis; 1 is the original size.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees, applied Z, then X, then Y; each angle in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Core.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Core.EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Position in world space; setting it moves the local position so the object lands there under its parent.
    /// </summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    /// <summary>Rotation in world space; setting it sets the local rotation that gives it under the parent.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees, applied Z, then X, then Y; each angle in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Core.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Core.EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the local scales up the chain; exact unless a parent is rotated and scaled unevenly.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                scale *= p._localScale;
            }

            return scale;
        }
    }

    /// <summary>
    /// The matrix from this object's space to world space (scale, then rotation, then translation, then the parent's);
    /// recomputed only after a change.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorldMatrix"/>: world space to this object's space. Inverted on every read.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>This object's +z (where it looks) in world space, unit length.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>This object's +x in world space, unit length.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>This object's +y in world space, unit length.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets local position and rotation together, marking the transform dirty once instead of twice.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Sets world rotation, then world position, as the two setters would.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves by <paramref name="translation"/>, expressed in this transform's own axes unless told otherwise.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    /// <summary>Rotates by Euler degrees about this transform's own axes unless told otherwise.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Core.EulerAngles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>
    /// Turns the object so its +z points at <paramref name="worldTarget"/> with world +y up; nothing when the target is
    /// where the object stands.
    /// </summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>
    /// Turns the object so its +z points at <paramref name="worldTarget"/>, its +y as close to <paramref
    /// name="worldUp"/> as it can be; nothing when the target is where the object stands.
    /// </summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>A point of this object's space in world space, with scale, rotation and position.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>A world point in this object's space: the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction of this object's space in world space: rotation only, no scale or position.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>A world direction in this object's space: the inverse of <see cref="TransformDirection"/>.</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A rotation whose +z looks along <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitX, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.Cross(Vector3.UnitZ, f);
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Starts telling <paramref name="collider"/> (a collider of this object) of every change of this transform or an ancestor.</summary>
    internal void AddCollider(Collider collider)
    {
        collider.NextOnTransform = _colliders;
        _colliders = collider;
    }

    internal void RemoveCollider(Collider collider)
    {
        ref var link = ref _colliders;
        while (link is not null)
        {
            if (ReferenceEquals(link, collider))
            {
                link = collider.NextOnTransform;
                collider.NextOnTransform = null;
                return;
            }

            link = ref link.NextOnTransform;
        }
    }

    private void NotifyColliders()
    {
        for (var c = _colliders; c is not null; c = c.NextOnTransform)
        {
            c.TransformChanged();
        }
    }

    private void MarkDirty()
    {
        Version++;
        if (_colliders is not null)
        {
            NotifyColliders();
        }

        if (_dirty)
        {
            // Descendants were marked when this one was; only versions still need to move.
            BumpDescendantVersions();
            return;
        }

        _dirty = true;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void BumpDescendantVersions()
    {
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Version++;
            if (child._colliders is not null)
            {
                child.NotifyColliders();
            }

            child.BumpDescendantVersions();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}
