using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game;
using Tinmarsh.Game.Ghosts;

namespace Scoopfall.Replays;

/// <summary>
/// Keeps where the hand of the level in play is at the end of each step of its run (a frame, or each of the equal
/// steps a long frame is cut into), from the first press on, counted on the same <see cref="RunClock"/> as the ghost
/// that will replay it, in the same phase. A level start begins again; a completion hands out the run as a
/// <see cref="GhostTrack"/>. Sampling allocates nothing unless the buffers have to grow.
/// </summary>
internal sealed class TrackRecorder
{
    private const int InitialSamples = 1 << 13;

    private float[] _times = new float[InitialSamples];
    private Vector3[] _positions = new Vector3[InitialSamples];
    private ushort[] _chains = new ushort[InitialSamples];
    private int _count;
    private RunClock _clock;
    private PlayerController? _player;

    /// <summary>The run went on longer than a track keeps: it is not handed out.</summary>
    public bool IsFull { get; private set; }

    /// <summary>Called when a level is in place (a restart too): its player's run is the one kept from now, sampled by a component on <paramref name="level"/>.</summary>
    public void Begin(GameObject level, PlayerController player)
    {
        level.AddComponent<TrackSampler>().recorder = this;
        _player = player;
        _count = 0;
        _clock = default;
        IsFull = false;
    }

    /// <summary>Called in every step's LateUpdate, by the sampler on the level root.</summary>
    public void Sample()
    {
        var player = _player;
        if (!player.Exists())
        {
            return;
        }

        _clock.Advance(player, Time.DeltaTime);
        if (!_clock.Running || IsFull)
        {
            return;
        }

        if (_count == _times.Length)
        {
            if (_count >= GhostTrack.MaxSamples)
            {
                IsFull = true;
                return;
            }

            var size = Math.Min(_count * 2, GhostTrack.MaxSamples);
            Array.Resize(ref _times, size);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _chains, size);
        }

        _times[_count] = _clock.Seconds;
        _positions[_count] = player.handTransform.Position;
        _chains[_count] = (ushort)Math.Min(player.Cones.Count, ushort.MaxValue);
        _count++;
    }

    /// <summary>The run so far of the level completed with <paramref name="money"/>; null when it kept nothing, or not all of it.</summary>
    public GhostTrack? Finish(int levelIndex, long money)
    {
        if (_count == 0 || IsFull)
        {
            return null;
        }

        var seconds = float.IsNaN(_clock.EndSeconds) ? _clock.Seconds : _clock.EndSeconds;
        return new GhostTrack(levelIndex, money, seconds, _times[.._count], _positions[.._count], _chains[.._count], _count);
    }
}
