namespace Tinmarsh.Game.Sounds;

/// <summary>
/// The pitch of the pick-up sound: each cone picked within <see cref="Window"/> seconds of the one before is a
/// semitone higher, up to <see cref="MostSteps"/> steps; a longer pause starts the streak again at the sound's own pitch.
/// </summary>
public sealed class PickupStreak
{
    /// <summary>Seconds a pick-up may follow the one before and still raise the pitch.</summary>
    public const float Window = 0.7f;

    /// <summary>Semitones the streak climbs at most: one octave.</summary>
    public const int MostSteps = 12;

    private float _lastTime = float.NegativeInfinity;

    /// <summary>Semitones above the sound's own pitch of the last pick-up.</summary>
    public int Steps { get; private set; }

    /// <summary>Called for each pick-up at <paramref name="time"/> (seconds of game time); returns the pitch to play it at.</summary>
    public float Next(float time)
    {
        Steps = time - _lastTime <= Window ? Math.Min(Steps + 1, MostSteps) : 0;
        _lastTime = time;
        return MathF.Pow(2f, Steps / 12f);
    }

    /// <summary>Called at a level start: the next pick-up plays at the sound's own pitch.</summary>
    public void Reset()
    {
        Steps = 0;
        _lastTime = float.NegativeInfinity;
    }
}
