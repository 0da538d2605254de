using System.Numerics;

namespace Tinmarsh.Game.Ghosts;

/// <summary>
/// Where the hand was over one completed run of a level, frame by frame: the run's seconds since its first press,
/// the hand's world position and the cones on the chain. The ghost replays it against the player's own seconds.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Most samples a track keeps: a quarter of an hour at 144 frames a second, some 2.3 MB in memory.</summary>
    public const int MaxSamples = 1 << 17;

    private readonly float[] _times;
    private readonly Vector3[] _positions;
    private readonly ushort[] _chains;

    /// <param name="levelIndex">The level's database index.</param>
    /// <param name="money">The money the run completed the level with.</param>
    /// <param name="seconds">Seconds from the first press until the hand reached the money stack.</param>
    /// <param name="times">Seconds since the first press of each sample, never decreasing.</param>
    /// <param name="positions">The hand's world position of each sample.</param>
    /// <param name="chains">The cones on the chain of each sample.</param>
    /// <param name="count">Samples used of the arrays, 1 to <see cref="MaxSamples"/>.</param>
    public GhostTrack(int levelIndex, long money, float seconds, float[] times, Vector3[] positions, ushort[] chains, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, Math.Min(MaxSamples, Math.Min(times.Length, Math.Min(positions.Length, chains.Length))));
        LevelIndex = levelIndex;
        Money = money;
        Seconds = seconds;
        _times = times;
        _positions = positions;
        _chains = chains;
        Count = count;
    }

    public int LevelIndex { get; }

    public long Money { get; }

    public float Seconds { get; }

    public int Count { get; }

    public float TimeAt(int index) => _times[index];

    public Vector3 PositionAt(int index) => _positions[index];

    public int ChainAt(int index) => _chains[index];

    /// <summary>
    /// The hand <paramref name="time"/> seconds into the run: between two samples it moves in a straight line, before
    /// the first it waits at the start, after the last it stays there. <paramref name="cursor"/> is the caller's
    /// place in the track, kept between calls so that a run forward costs a step or two a frame.
    /// </summary>
    public Vector3 PositionAtTime(float time, ref int cursor)
    {
        var i = Seek(time, ref cursor);
        if (i + 1 >= Count || time <= _times[i])
        {
            return _positions[i];
        }

        var span = _times[i + 1] - _times[i];
        var f = span > 0f ? Math.Clamp((time - _times[i]) / span, 0f, 1f) : 1f;
        return Vector3.Lerp(_positions[i], _positions[i + 1], f);
    }

    /// <summary>The cones on the chain at the last sample at or before <paramref name="time"/>.</summary>
    public int ChainAtTime(float time, ref int cursor) => _chains[Seek(time, ref cursor)];

    /// <summary>The last sample at or before <paramref name="time"/> (the first one before the run starts).</summary>
    public int Seek(float time, ref int cursor)
    {
        var i = Math.Clamp(cursor, 0, Count - 1);
        while (i > 0 && _times[i] > time)
        {
            i--;
        }

        while (i + 1 < Count && _times[i + 1] <= time)
        {
            i++;
        }

        cursor = i;
        return i;
    }
}
