namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// A steady simulated frame rate with long frames at seeded places: each frame, with a chance of one in
/// <see cref="OneIn"/>, lasts <see cref="HitchSeconds"/> instead of <see cref="FrameSeconds"/>. The places come from a
/// generator of its own, so the game's shared random stream is the same with and without hitches.
/// </summary>
public sealed class HitchClock : IFrameClock
{
    private uint _state;

    /// <summary>
    /// A clock of <paramref name="frameSeconds"/> frames with, on average, one in <paramref name="oneIn"/> lasting
    /// <paramref name="hitchSeconds"/>; the same <paramref name="seed"/> puts the long frames at the same places.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="oneIn"/> is below 1.</exception>
    public HitchClock(float frameSeconds, int oneIn, float hitchSeconds, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(oneIn, 1);
        FrameSeconds = frameSeconds;
        OneIn = oneIn;
        HitchSeconds = hitchSeconds;
        _state = ((uint)seed * 2246822519u) ^ 0x85EBCA6Bu | 1u;
    }

    /// <summary>The length of an ordinary frame, in seconds.</summary>
    public float FrameSeconds { get; }

    /// <summary>On average one frame in this many is long; 1 makes every frame long.</summary>
    public int OneIn { get; }

    /// <summary>The length of a long frame, in seconds.</summary>
    public float HitchSeconds { get; }

    /// <summary>Long frames handed out so far.</summary>
    public int Hitches { get; private set; }

    /// <inheritdoc/>
    public float NextDelta()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        if (_state % (uint)OneIn != 0u)
        {
            return FrameSeconds;
        }

        Hitches++;
        return HitchSeconds;
    }
}
