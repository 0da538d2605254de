using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>
/// A line of text over the game that fades in, stays a while and fades out, on the game's clock (so a pause
/// holds it). It runs on its own per-second timer rather than tweens: the old level's removal ends every tween
/// just after a new level starts, which is when the level card shows. It takes no input: presses go through.
/// </summary>
public sealed class TimedBanner : Component
{
    public CanvasGroup group = null!;

    public TextLabel text = null!;

    public float fadeInDuration = 0.15f;

    public float holdDuration = 1f;

    public float fadeOutDuration = 0.35f;

    private float _age = float.PositiveInfinity;

    /// <summary>Whether the banner is on screen (fading in, held or fading out).</summary>
    public bool IsShowing => _age < Duration;

    /// <summary>Seconds from <see cref="Show"/> until the banner is gone.</summary>
    public float Duration => fadeInDuration + holdDuration + fadeOutDuration;

    /// <summary>Shows <paramref name="message"/> from the start of the fade-in; one already showing starts over with the new text.</summary>
    public void Show(string message)
    {
        text.Text = message;
        _age = 0f;
        group.Alpha = 0f;
    }

    /// <summary>Takes the banner off the screen at once.</summary>
    public void Hide()
    {
        _age = float.PositiveInfinity;
        group.Alpha = 0f;
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        _age += Time.DeltaTime;
        group.Alpha = AlphaAt(_age);
    }

    /// <summary>The banner's alpha <paramref name="age"/> seconds after it was shown.</summary>
    public float AlphaAt(float age)
    {
        if (age < 0f || age >= Duration)
        {
            return 0f;
        }

        if (age < fadeInDuration)
        {
            return age / fadeInDuration;
        }

        var fadeOutFrom = fadeInDuration + holdDuration;
        return age <= fadeOutFrom ? 1f : 1f - ((age - fadeOutFrom) / fadeOutDuration);
    }
}
