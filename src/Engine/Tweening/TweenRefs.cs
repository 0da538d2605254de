using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Tweening;

/// <summary>
/// The references of one pooled tween that its advance rarely reads, indexed like <see cref="TweenSlot"/>. Kept as
/// one record, so that starting and freeing a tween writes one element, with no per-store type check of an array of
/// a base type.
/// </summary>
internal struct TweenRefs
{
    /// <summary>The getter of an accessor tween, typed by its kind.</summary>
    public Delegate? Getter;

    /// <summary>The transform a transform tween drives.</summary>
    public Transform? Transform;

    /// <summary>The object whose destruction kills the tween, and by which <see cref="TweenEngine.KillTarget"/> finds it.</summary>
    public EngineObject? Target;

    /// <summary>The completion callbacks; for a sequence callback, the callback itself.</summary>
    public Action? Callback;
}
