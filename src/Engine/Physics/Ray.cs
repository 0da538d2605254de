using System.Numerics;

namespace Tinmarsh.Engine.Physics;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/>, which is kept at unit length.</summary>
public readonly struct Ray
{
    /// <summary>A ray along <paramref name="direction"/>; a zero or non-finite direction gives a ray that hits nothing.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 0f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    /// <summary>Where the ray starts, in world space.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero for a ray without a direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>The origin and direction, for the log.</summary>
    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
