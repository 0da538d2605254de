namespace Tinmarsh.Engine.Tweening;

/// <summary>How a rotation tween given as Euler angles travels to its end.</summary>
public enum RotateMode : byte
{
    /// <summary>
    /// Each Euler angle turns the shorter way round to its target (at most half a turn per axis), so a tween never
    /// spins a whole turn or more: (0, 0, 0) to (0, 0, 270) turns −90 about z.
    /// </summary>
    Fast,

    /// <summary>The orientation moves along the single shortest arc to the target orientation (spherical interpolation).</summary>
    ShortestPath,
}
