using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the object's local space, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, _size * transform.LossyScale * 0.5f);
}
