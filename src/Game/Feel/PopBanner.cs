using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Feel;

/// <summary>
/// A word on the screen ("Perfect!") that pops in, stays a moment and fades away, per second of game time. At rest
/// it is invisible (its group's alpha 0) at its own scale; it comes back to rest when it ends, is hidden, or a play
/// interrupts another.
/// </summary>
public sealed class PopBanner : Component
{
    public CanvasGroup? group;

    /// <summary>Scale the word pops from, as a share of its own.</summary>
    public float startScale = 0.5f;

    /// <summary>Seconds of the pop.</summary>
    public float popDuration = 0.25f;

    /// <summary>Seconds it stays after the pop.</summary>
    public float holdDuration = 0.45f;

    /// <summary>Seconds of the fade.</summary>
    public float fadeDuration = 0.3f;

    private Vector3 _restScale = Vector3.One;
    private float _elapsed;
    private bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>Seconds from a play to rest.</summary>
    public float Duration => popDuration + holdDuration + fadeDuration;

    /// <summary>The scale the banner ends on.</summary>
    public Vector3 RestScale => _restScale;

    /// <summary>Starts the banner from its pop; the scale at rest is kept from a play that was still running.</summary>
    public void Play()
    {
        if (!_playing)
        {
            _restScale = Transform.LocalScale;
            _playing = true;
        }

        _elapsed = 0f;
        Apply();
    }

    protected override void Start() => SetAlpha(0f);

    protected override void OnDisable() => Settle();

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (!(_elapsed < Duration))
        {
            Settle();
            return;
        }

        Apply();
    }

    private void Apply()
    {
        var pop = popDuration > 0f ? Math.Clamp(_elapsed / popDuration, 0f, 1f) : 1f;
        var scale = startScale + ((1f - startScale) * Easing.Evaluate(Ease.OutBack, pop));
        Transform.LocalScale = _restScale * scale;
        var fadeStart = popDuration + holdDuration;
        SetAlpha(_elapsed <= fadeStart || fadeDuration <= 0f ? 1f : 1f - ((_elapsed - fadeStart) / fadeDuration));
    }

    private void Settle()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        Transform.LocalScale = _restScale;
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        if (group.Exists())
        {
            group.Alpha = alpha;
        }
    }
}
