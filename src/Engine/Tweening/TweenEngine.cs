namespace Tinmarsh.Engine.Tweening;

/// <summary>Advances every running tween once per frame.</summary>
internal static class TweenEngine
{
    /// <summary>Called once per frame after routines, with the frame's scaled and real deltas.</summary>
    public static void Advance(float scaledDelta, float unscaledDelta)
    {
    }

    internal static void Reset()
    {
    }
}
