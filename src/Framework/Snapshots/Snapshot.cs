using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>
/// Where a transform is: position, rotation and scale as one value. It does not remember the space its components
/// were read in; every operation that touches a transform takes the space as an argument.
/// The equality operators are tolerant (<see cref="ApproxEquals(Snapshot)"/>); <see cref="Equals(Snapshot)"/> is exact.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public struct Snapshot : IEquatable<Snapshot>, IFormattable
{
    private const float PositionToleranceSquared = 1e-10f;
    private const float RotationDotThreshold = 0.999999f;
    private const float ScaleToleranceSquared = 1e-10f;
    private const string DefaultNumberFormat = "F1";

    [SerializeField]
    private Vector3 position;

    [SerializeField]
    private Quaternion rotation;

    [SerializeField]
    private Vector3 scale;

    /// <summary>A snapshot of the given components as they stand; the rotation is not normalised.</summary>
    public Snapshot(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public Snapshot(Snapshot source)
        : this(source.position, source.rotation, source.scale)
    {
    }

    /// <summary>Reads each component in its own space, in the order position, rotation, scale.</summary>
    public Snapshot(Transform transform, TransformSpace positionGetSpace, TransformSpace rotationGetSpace, TransformSpace scaleGetSpace)
    {
        position = positionGetSpace switch
        {
            TransformSpace.World => transform.Position,
            TransformSpace.Local => transform.LocalPosition,
            _ => throw new ArgumentOutOfRangeException(nameof(positionGetSpace), positionGetSpace, null),
        };
        rotation = rotationGetSpace switch
        {
            TransformSpace.World => transform.Rotation,
            TransformSpace.Local => transform.LocalRotation,
            _ => throw new ArgumentOutOfRangeException(nameof(rotationGetSpace), rotationGetSpace, null),
        };
        scale = scaleGetSpace switch
        {
            TransformSpace.World => transform.LossyScale,
            TransformSpace.Local => transform.LocalScale,
            _ => throw new ArgumentOutOfRangeException(nameof(scaleGetSpace), scaleGetSpace, null),
        };
    }

    /// <summary>Position and rotation read in <paramref name="getSpace"/>; the scale read locally when <paramref name="getLocalScale"/> is true, else in <paramref name="getSpace"/>.</summary>
    public Snapshot(Transform transform, TransformSpace getSpace, bool getLocalScale)
        : this(transform, getSpace, getSpace, getLocalScale ? TransformSpace.Local : getSpace)
    {
    }

    /// <summary>The position, in whichever space it was read or set in.</summary>
    public Vector3 Position
    {
        readonly get => position;
        set => position = value;
    }

    /// <summary>The rotation, in whichever space it was read or set in; as given, not normalised.</summary>
    public Quaternion Rotation
    {
        readonly get => rotation;
        set => rotation = value;
    }

    /// <summary>The scale: the lossy world scale or the local scale, as it was read.</summary>
    public Vector3 Scale
    {
        readonly get => scale;
        set => scale = value;
    }

    /// <summary>Tolerant equality, as <see cref="ApproxEquals(Snapshot)"/>.</summary>
    public static bool operator ==(Snapshot left, Snapshot right) => left.ApproxEquals(right);

    /// <summary>Tolerant inequality: not <see cref="ApproxEquals(Snapshot)"/>.</summary>
    public static bool operator !=(Snapshot left, Snapshot right) => !left.ApproxEquals(right);

    /// <summary>
    /// Position and scale interpolated linearly, rotation spherically; t is clamped to [0, 1] for all three. The ends
    /// are <paramref name="a"/> and <paramref name="b"/> themselves: a spherical interpolation between rotations more than
    /// half a turn apart arrives at the negated quaternion, which the equality here tells apart from the rotation asked for.
    /// </summary>
    public static Snapshot Lerp(Snapshot a, Snapshot b, float t)
    {
        var clamped = Math.Clamp(t, 0f, 1f);
        if (clamped >= 1f)
        {
            return b;
        }

        if (clamped <= 0f)
        {
            return a;
        }

        return new Snapshot(
            a.position + ((b.position - a.position) * clamped),
            Quaternion.Slerp(a.rotation, b.rotation, clamped),
            a.scale + ((b.scale - a.scale) * clamped));
    }

    /// <see cref="Lerp"/> from this snapshot to <paramref name="other"/>.
    public readonly Snapshot LerpTowards(Snapshot other, float t) => Lerp(this, other, t);

    /// <summary>This snapshot with <paramref name="position"/> instead of its own.</summary>
    public readonly Snapshot WithPosition(Vector3 position) => new(position, rotation, scale);

    /// <summary>This snapshot with <paramref name="rotation"/> instead of its own.</summary>
    public readonly Snapshot WithRotation(Quaternion rotation) => new(position, rotation, scale);

    /// <summary>This snapshot with <paramref name="scale"/> instead of its own.</summary>
    public readonly Snapshot WithScale(Vector3 scale) => new(position, rotation, scale);

    /// <summary>A copy; the same as assigning the value, for callers that want to say so.</summary>
    public readonly Snapshot Clone() => new(this);

    /// <summary>Writes the position to <paramref name="transform"/> in <paramref name="setSpace"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="setSpace"/> is neither local nor world.</exception>
    public readonly void SetTransformPosition(Transform transform, TransformSpace setSpace)
    {
        switch (setSpace)
        {
            case TransformSpace.Local:
                transform.LocalPosition = position;
                break;
            case TransformSpace.World:
                transform.Position = position;
                break;
            default:
                // Callers see the same bare error whichever component was being applied.
#pragma warning disable CA2208
                throw new ArgumentOutOfRangeException();
#pragma warning restore CA2208
        }
    }

    /// <summary>Writes the rotation to <paramref name="transform"/> in <paramref name="setSpace"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="setSpace"/> is neither local nor world.</exception>
    public readonly void SetTransformRotation(Transform transform, TransformSpace setSpace)
    {
        switch (setSpace)
        {
            case TransformSpace.Local:
                transform.LocalRotation = rotation;
                break;
            case TransformSpace.World:
                transform.Rotation = rotation;
                break;
            default:
                // Callers see the same bare error whichever component was being applied.
#pragma warning disable CA2208
                throw new ArgumentOutOfRangeException();
#pragma warning restore CA2208
        }
    }

    /// <summary>A scale is always written back as the local scale.</summary>
    public readonly void SetTransformLocalScale(Transform transform) => transform.LocalScale = scale;

    /// <summary>
    /// Writes the chosen components to <paramref name="transform"/>, each position and rotation in its own space, in
    /// the order position, rotation, scale; the scale always as the local scale.
    /// </summary>
    public readonly void SetTransform(Transform transform, bool setPosition, TransformSpace positionSetSpace, bool setRotation, TransformSpace rotationSetSpace, bool setLocalScale)
    {
        if (setPosition)
        {
            SetTransformPosition(transform, positionSetSpace);
        }

        if (setRotation)
        {
            SetTransformRotation(transform, rotationSetSpace);
        }

        if (setLocalScale)
        {
            SetTransformLocalScale(transform);
        }
    }

    /// <summary>
    /// Writes the chosen components to <paramref name="transform"/>, position and rotation in <paramref
    /// name="setSpace"/>, the scale as the local scale.
    /// </summary>
    public readonly void SetTransform(Transform transform, TransformSpace setSpace, bool setPosition, bool setRotation, bool setLocalScale) =>
        SetTransform(transform, setPosition, setSpace, setRotation, setSpace, setLocalScale);

    /// <summary>
    /// Positions and scales less than 1e-5 apart, and rotations whose dot product exceeds 0.999999. A quaternion and
    /// its negation describe one orientation but are not equal here.
    /// </summary>
    public readonly bool ApproxEquals(Snapshot other) =>
        Vector3.DistanceSquared(position, other.position) < PositionToleranceSquared
        && Quaternion.Dot(rotation, other.rotation) > RotationDotThreshold
        && Vector3.DistanceSquared(scale, other.scale) < ScaleToleranceSquared;

    /// <summary>Tolerant equality with a boxed <see cref="Snapshot"/>; false for anything else.</summary>
    public readonly bool ApproxEquals(object? obj) => obj is Snapshot other && ApproxEquals(other);

    /// <summary>Exact equality of every component.</summary>
    public readonly bool Equals(Snapshot other) =>
        position == other.position && rotation == other.rotation && scale == other.scale;

    /// <summary>Exact equality with a boxed <see cref="Snapshot"/>, as <see cref="Equals(Snapshot)"/>.</summary>
    public override readonly bool Equals(object? obj) => obj is Snapshot other && Equals(other);

    /// <summary>
    /// A hash of every component, consistent with the exact <see cref="Equals(Snapshot)"/> (not with the tolerant
    /// operators).
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            return (((position.GetHashCode() * 397) ^ rotation.GetHashCode()) * 397) ^ scale.GetHashCode();
        }
    }

    /// <summary>
    /// The components with one decimal, in invariant form; see <see cref="ToString(string, IFormatProvider)"/>.
    /// </summary>
    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture.NumberFormat);

    /// <summary>
    /// The components with every number in <paramref name="format"/>, in invariant form; see <see
    /// cref="ToString(string, IFormatProvider)"/>.
    /// </summary>
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture.NumberFormat);

    /// <summary>"Snapshot[ P: (x, y, z) | R: (x, y, z, w) | S: (x, y, z) ]", every number in <paramref name="format"/> (F1 when absent).</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        var f = string.IsNullOrEmpty(format) ? DefaultNumberFormat : format;
        var p = string.Format(formatProvider, "({0}, {1}, {2})", position.X.ToString(f, formatProvider), position.Y.ToString(f, formatProvider), position.Z.ToString(f, formatProvider));
        var r = string.Format(formatProvider, "({0}, {1}, {2}, {3})", rotation.X.ToString(f, formatProvider), rotation.Y.ToString(f, formatProvider), rotation.Z.ToString(f, formatProvider), rotation.W.ToString(f, formatProvider));
        var s = string.Format(formatProvider, "({0}, {1}, {2})", scale.X.ToString(f, formatProvider), scale.Y.ToString(f, formatProvider), scale.Z.ToString(f, formatProvider));
        return "Snapshot[ P: " + p + " | R: " + r + " | S: " + s + " ]";
    }
}
