using Tinmarsh.Engine.Routines;

namespace Tinmarsh.Engine.Tweening;

/// <summary>A routine wait that ends once its tween has reached its end or been killed (a stale handle ends it at once).</summary>
public sealed class WaitForTween(Tween tween) : IYieldInstruction
{
    /// <summary>The tween waited for.</summary>
    public Tween Tween { get; } = tween;

    /// <summary>
    /// True while the tween is still running; false once it completed or was killed, or for a stale handle.
    /// </summary>
    public bool KeepWaiting => TweenEngine.IsRunning(Tween.Slot, Tween.Generation);
}
