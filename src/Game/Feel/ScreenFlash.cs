using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Feel;

/// <summary>
/// A coloured veil over the screen that flashes in at once and fades out, per second of game time; invisible
/// (alpha 0) at rest, and back at rest when it ends, is hidden, or a play interrupts another.
/// </summary>
public sealed class ScreenFlash : Component
{
    /// <summary>The veil; its colour is the flash's, its alpha is set here.</summary>
    public Graphic? veil;

    /// <summary>Alpha at the start of a flash.</summary>
    public float peakAlpha = 0.4f;

    /// <summary>Seconds of the fade to nothing.</summary>
    public float duration = 0.3f;

    private float _elapsed;
    private bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>Starts the flash from full strength.</summary>
    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        SetAlpha(peakAlpha);
    }

    protected override void Start() => SetAlpha(0f);

    protected override void OnDisable()
    {
        _playing = false;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (!(_elapsed < duration))
        {
            _playing = false;
            SetAlpha(0f);
            return;
        }

        var left = 1f - (_elapsed / duration);
        SetAlpha(peakAlpha * left * left);
    }

    private void SetAlpha(float alpha)
    {
        if (veil.Exists())
        {
            veil.Color = veil.Color with { A = alpha };
        }
    }
}
