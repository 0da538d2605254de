using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var s = System.Numerics.Vector3.Abs(transform.LossyScale);
        return WorldShape.Sphere(transform.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
