using System.Numerics;

namespace Tinmarsh.Engine.Rendering.Animation;

/// <summary>A track's value at a time in seconds from the start of the clip.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
