namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// The easing curves a tween can follow: linear and the in, out and in-out variants of the classic set.
/// Configuration assets store a curve by its member name, so the names are part of the data format.
/// </summary>
public enum Ease : byte
{
    /// <summary>Constant speed from start to end.</summary>
    Linear,
    /// <summary>Starts slow, gently (a quarter sine wave).</summary>
    InSine,
    /// <summary>Ends slow, gently.</summary>
    OutSine,
    /// <summary>Slow at both ends, gently.</summary>
    InOutSine,
    /// <summary>Starts slow: the square of the time.</summary>
    InQuad,
    /// <summary>Ends slow; the default ease.</summary>
    OutQuad,
    /// <summary>Slow at both ends, quadratic.</summary>
    InOutQuad,
    /// <summary>Starts slow: the cube of the time.</summary>
    InCubic,
    /// <summary>Ends slow, cubic.</summary>
    OutCubic,
    /// <summary>Slow at both ends, cubic.</summary>
    InOutCubic,
    /// <summary>Starts slow: the fourth power of the time.</summary>
    InQuart,
    /// <summary>Ends slow, quartic.</summary>
    OutQuart,
    /// <summary>Slow at both ends, quartic.</summary>
    InOutQuart,
    /// <summary>Starts slow: the fifth power of the time.</summary>
    InQuint,
    /// <summary>Ends slow, quintic.</summary>
    OutQuint,
    /// <summary>Slow at both ends, quintic.</summary>
    InOutQuint,
    /// <summary>Starts almost still, then shoots to the end (exponential).</summary>
    InExpo,
    /// <summary>Shoots off, then creeps into the end (exponential).</summary>
    OutExpo,
    /// <summary>Creeps at both ends, fast through the middle (exponential).</summary>
    InOutExpo,
    /// <summary>Starts slow along a quarter circle, steepest at the end.</summary>
    InCirc,
    /// <summary>Steepest at the start, flattening along a quarter circle.</summary>
    OutCirc,
    /// <summary>A quarter circle at each end.</summary>
    InOutCirc,
    /// <summary>
    /// Winds up with growing wobbles around the start, then snaps to the end; leaves the range on the way.
    /// </summary>
    InElastic,
    /// <summary>
    /// Overshoots the end and settles on it in shrinking wobbles, like a spring; leaves the range on the way.
    /// </summary>
    OutElastic,
    /// <summary>Wobbles out of the start and into the end; leaves the range on the way.</summary>
    InOutElastic,
    /// <summary>Pulls back a little below the start, then goes to the end.</summary>
    InBack,
    /// <summary>Overshoots the end a little, then comes back to it.</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Bounces off the start a few times, higher each time, before leaving it.</summary>
    InBounce,
    /// <summary>Reaches the end and bounces on it, lower each time, like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at the start and at the end.</summary>
    InOutBounce,
}
