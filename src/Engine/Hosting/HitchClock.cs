namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// A steady simulated frame rate with long frames at seeded places: each frame, with a chance of one in
/// <see cref="OneIn"/>, lasts <see cref="HitchSeconds"/> instead of <see cref="FrameSeconds"/>. The places come from a
/// generator of its own, so the game's shared random stream is the same with and without hitches.
/// </summary>
public sealed class HitchClock : IFrameClock
{
    private uint _state;

    public HitchClock(float frameSeconds, int oneIn, float hitchSeconds, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(oneIn, 1);
        FrameSeconds = frameSeconds;
        OneIn = oneIn;
        HitchSeconds = hitchSeconds;
        _state = ((uint)seed * 2246822519u) ^ 0x85EBCA6Bu | 1u;
    }

    public float FrameSeconds { get; }

    public int OneIn { get; }

    public float HitchSeconds { get; }

    /// <summary>Long frames handed out so far.</summary>
    public int Hitches { get; private set; }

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
