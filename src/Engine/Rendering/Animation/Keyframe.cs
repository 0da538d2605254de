using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>A track's value at a time in seconds from the start of the clip; written in a clip file as { "_time": 0.25, "_value": [0, 1, 0] }.</summary>
public readonly record struct Keyframe
{
    [SerializeField] private readonly float _time;
    [SerializeField] private readonly Vector3 _value;

    /// <summary>The value <paramref name="value"/> at <paramref name="time"/> seconds into the clip.</summary>
    public Keyframe(float time, Vector3 value)
    {
        _time = time;
        _value = value;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time => _time;

    /// <summary>A position, Euler degrees or a scale, as the track's property says.</summary>
    public Vector3 Value => _value;
}
