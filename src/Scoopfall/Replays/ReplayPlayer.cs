using System.Buffers.Binary;
using System.Numerics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;

namespace Scoopfall.Replays;

/// <summary>
/// Plays recorded frames back: as the host's clock it gives each frame's length (and first applies the frame's
/// screen size and keys), as the pointer source each step's sample.
/// </summary>
public sealed class ReplayPlayer : IPointerSource, IFrameClock
{
    private readonly byte[] _frames;
    private readonly Action _pause;
    private readonly Action _restart;
    private readonly PointerFrame[] _samples = new PointerFrame[InputRecorder.MaxSamplesPerFrame];
    private int _read;
    private int _sampleCount;
    private int _sampleNext;
    private float _delta;
    private Vector2 _position;

    public ReplayPlayer(ReplayFile replay, Action pause, Action restart)
    {
        _frames = replay.Frames;
        FrameCount = replay.FrameCount;
        _pause = pause;
        _restart = restart;
    }

    public int FrameCount { get; }

    /// <summary>Frames handed out so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Steps that asked for a sample the recording did not have: the replay has left the recorded run.</summary>
    public int MissingSamples { get; private set; }

    /// <summary>Recorded samples no step asked for.</summary>
    public int UnusedSamples { get; private set; }

    public float NextDelta()
    {
        UnusedSamples += _sampleCount - _sampleNext;
        _sampleCount = 0;
        _sampleNext = 0;
        if (FramesPlayed >= FrameCount || _read >= _frames.Length)
        {
            return _delta;
        }

        var span = _frames.AsSpan();
        var flags = span[_read++];
        if ((flags & 1) != 0)
        {
            _delta = BinaryPrimitives.ReadSingleLittleEndian(span[_read..]);
            _read += 4;
        }

        if ((flags & 2) != 0)
        {
            Screen.SetSize(BinaryPrimitives.ReadUInt16LittleEndian(span[_read..]), BinaryPrimitives.ReadUInt16LittleEndian(span[(_read + 2)..]));
            _read += 4;
        }

        var keys = (ReplayKeys)((flags >> 2) & 3);
        if ((keys & ReplayKeys.Pause) != 0)
        {
            _pause();
        }

        if ((keys & ReplayKeys.Restart) != 0)
        {
            _restart();
        }

        _sampleCount = span[_read++];
        for (var i = 0; i < _sampleCount; i++)
        {
            var s = span[_read++];
            if ((s & 8) != 0)
            {
                _position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(span[_read..]), BinaryPrimitives.ReadSingleLittleEndian(span[(_read + 4)..]));
                _read += 8;
            }

            _samples[i] = new PointerFrame { WentDown = (s & 1) != 0, WentUp = (s & 2) != 0, Held = (s & 4) != 0, Position = _position };
        }

        FramesPlayed++;
        return _delta;
    }

    public void Sample(ref PointerFrame frame)
    {
        if (_sampleNext < _sampleCount)
        {
            frame = _samples[_sampleNext++];
            return;
        }

        MissingSamples++;
        frame.WentDown = false;
        frame.WentUp = false;
    }
}
