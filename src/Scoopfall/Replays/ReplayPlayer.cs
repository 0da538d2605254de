using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Replays;

/// <summary>
/// Plays recorded frames back: as the host's clock it gives each frame's length (and first applies the frame's
/// screen size and keys), as the pointer source each step's sample. The frames are read from the file as they play.
/// </summary>
public sealed class ReplayPlayer : IPointerSource, IFrameClock
{
    private readonly ReplayFrameReader _frames;
    private readonly Action _pause;
    private readonly Action _restart;
    private readonly EventListener<LevelLoadCompletedEvent>? _onLevelLoaded;
    private readonly float _waitDelta;
    private bool _waiting;
    private bool _ended;
    private int _sampleCount;
    private int _sampleNext;
    private float _delta;

    public ReplayPlayer(ReplayFile replay, Action pause, Action restart)
    {
        _frames = replay.OpenFrames();
        FrameCount = replay.FrameCount;
        _pause = pause;
        _restart = restart;
        if (replay.Header.FromLevelStart)
        {
            _waiting = true;
            _waitDelta = 1f / (replay.Header.Fps > 0 ? replay.Header.Fps : 60);
            _delta = _waitDelta;
            _onLevelLoaded = OnLevelLoaded;
            EventBus<LevelLoadCompletedEvent>.AddListener(_onLevelLoaded);
        }
    }

    /// <summary>Whether every recorded frame has been handed out.</summary>
    public bool Ended => FramesPlayed >= FrameCount;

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
        if (_waiting)
        {
            return _waitDelta;
        }

        if (_ended || FramesPlayed >= FrameCount)
        {
            return _delta;
        }

        try
        {
            _ended = !_frames.TryRead();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // The frames were all checked when the file was opened; only a change to the file since can land here,
            // and what follows is then the run leaving the recording, which the end of the replay reports.
            _ended = true;
        }

        if (_ended)
        {
            return _delta;
        }

        _delta = _frames.Delta;
        if (_frames.SizeChanged)
        {
            Screen.SetSize(_frames.Width, _frames.Height);
        }

        if ((_frames.Keys & ReplayKeys.Pause) != 0)
        {
            _pause();
        }

        if ((_frames.Keys & ReplayKeys.Restart) != 0)
        {
            _restart();
        }

        _sampleCount = _frames.SampleCount;
        FramesPlayed++;
        return _delta;
    }

    public void Sample(ref PointerFrame frame)
    {
        if (_waiting)
        {
            frame.WentDown = false;
            frame.WentUp = false;
            frame.Held = false;
            return;
        }

        if (_sampleNext < _sampleCount)
        {
            frame = _frames.Samples[_sampleNext++];
            return;
        }

        MissingSamples++;
        frame.WentDown = false;
        frame.WentUp = false;
    }

    // The recording began after the frame in which its level was in place; so does the playing.
    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _waiting = false;
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLevelLoaded!);
    }
}
