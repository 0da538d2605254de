using Tinmarsh.Engine.Routines;

namespace Tinmarsh.Engine.Tweening;

/// <summary>A routine wait that ends once its tween has reached its end or been killed (a stale handle ends it at once).</summary>
public sealed class WaitForTween(Tween tween) : IYieldInstruction
{
    public Tween Tween { get; } = tween;

    public bool KeepWaiting => TweenEngine.IsRunning(Tween.Slot, Tween.Generation);
}
