using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>
/// Keys of one transform value of one object: the animator's own (empty <see cref="Path"/>) or a descendant found
/// by a path of child names such as "Forearm/Hand". Values between keys are interpolated linearly; before the first
/// key and after the last, the nearest key holds.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    [SerializeField] private string _path = string.Empty;
    [SerializeField] private AnimatedProperty _property;
    [SerializeField] private readonly List<Keyframe> _keys = [];

    /// <summary>An empty track of the animator's own object, for the asset store to fill.</summary>
    public AnimationTrack()
    {
    }

    /// <summary>
    /// A track driving <paramref name="property"/> of the object at <paramref name="path"/> (empty for the animator's
    /// own), with <paramref name="keys"/> in increasing time order.
    /// </summary>
    public AnimationTrack(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _path = path;
        _property = property;
        _keys.AddRange(keys);
    }

    /// <summary>
    /// Child names from the animator's object to the one this track drives, separated by '/'; empty for the animator's
    /// own object. Null is taken as empty.
    /// </summary>
    public string Path
    {
        get => _path;
        set => _path = value ?? string.Empty;
    }

    /// <summary>Which transform value the keys set.</summary>
    public AnimatedProperty Property
    {
        get => _property;
        set => _property = value;
    }

    /// <summary>Keys in increasing time order.</summary>
    public List<Keyframe> Keys => _keys;

    /// <summary>The time of the last key, or 0.</summary>
    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    /// <summary>Writes the track's value at <paramref name="time"/> into <paramref name="target"/>.</summary>
    internal void Apply(Transform target, float time)
    {
        var keys = _keys;
        if (keys.Count == 0)
        {
            return;
        }

        var next = 0;
        while (next < keys.Count && keys[next].Time < time)
        {
            next++;
        }

        Keyframe a;
        Keyframe b;
        if (next == 0)
        {
            a = b = keys[0];
        }
        else if (next == keys.Count)
        {
            a = b = keys[^1];
        }
        else
        {
            a = keys[next - 1];
            b = keys[next];
        }

        var span = b.Time - a.Time;
        var t = span > 0f ? Math.Clamp((time - a.Time) / span, 0f, 1f) : 1f;
        switch (_property)
        {
            case AnimatedProperty.LocalPosition:
                target.LocalPosition = Vector3.Lerp(a.Value, b.Value, t);
                break;
            case AnimatedProperty.LocalScale:
                target.LocalScale = Vector3.Lerp(a.Value, b.Value, t);
                break;
            case AnimatedProperty.LocalRotation:
                target.LocalRotation = Quaternion.Slerp(EulerAngles.ToQuaternion(a.Value), EulerAngles.ToQuaternion(b.Value), t);
                break;
        }
    }
}
