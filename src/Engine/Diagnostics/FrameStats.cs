using System.Diagnostics;
using System.Globalization;

namespace Tinmarsh.Engine.Diagnostics;

/// <summary>
/// Per-frame figures of the engine's own work: time, bytes allocated on the main thread and generation-0
/// collections, gathered over the steady state (from <see cref="BeginSteadyState"/> on).
/// Recording happens outside the measured span, so the bookkeeping never shows in the figures. The percentiles come
/// from at most <see cref="SampleCapacity"/> frames: every frame of a shorter run, a uniform sample of a longer one,
/// so that a run of any length holds the same memory; the mean counts every frame.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames kept for the percentiles: over 18 minutes of play at 60 frames a second.</summary>
    public const int SampleCapacity = 65_536;

    private long[] _alloc = [];
    private double[] _ms = [];
    private int _count;
    private long _frames;
    private double _allocSum;
    private ulong _sampleState = 0x9E3779B97F4A7C15UL;
    private long _frameStartBytes;
    private long _frameStartTicks;
    private int _gen0AtSteady = -1;
    private long _wallStartTicks = Stopwatch.GetTimestamp();
    private long _steadyWallStartTicks;
    private long _lastFrameEndTicks;
    private double _steadySimulatedStart;

    /// <summary>Whether steady-state recording has begun.</summary>
    public bool IsSteady { get; private set; }

    /// <summary>Frames recorded since the steady state began.</summary>
    public long SteadyFrames => _frames;

    /// <summary>Total simulated seconds, as told by the host.</summary>
    public double SimulatedSeconds { get; set; }

    /// <summary>Starts the steady state: figures before this (loading, warm-up) are not counted.</summary>
    public void BeginSteadyState()
    {
        if (IsSteady)
        {
            return;
        }

        IsSteady = true;
        _gen0AtSteady = GC.CollectionCount(0);
        _steadyWallStartTicks = Stopwatch.GetTimestamp();
        _steadySimulatedStart = SimulatedSeconds;
        _alloc = new long[SampleCapacity];
        _ms = new double[SampleCapacity];
    }

    /// <summary>
    /// Leaves out of <see cref="Gen0Collections"/> collections that the host forced between frames (to measure
    /// the heap, say), so that the figure stays the frame loop's own.
    /// </summary>
    public void ExcludeInducedCollections(int count)
    {
        if (IsSteady)
        {
            _gen0AtSteady += count;
        }
    }

    /// <summary>Called by the host just before a frame runs: marks the time and the thread's allocated bytes.</summary>
    public void BeginFrame()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Called by the host just after a frame ran: records its time and bytes, if the steady state has begun.
    /// </summary>
    public void EndFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        _lastFrameEndTicks = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_frameStartTicks, _lastFrameEndTicks).TotalMilliseconds;
        Record(bytes, ms);
    }

    /// <summary>Counts one frame's figures; called by <see cref="EndFrame"/> with what it measured.</summary>
    internal void Record(long bytes, double ms)
    {
        if (!IsSteady)
        {
            return;
        }

        _frames++;
        _allocSum += bytes;
        var slot = _count;
        if (_count < SampleCapacity)
        {
            _count++;
        }
        else
        {
            // Reservoir sampling: frame n replaces a kept one with probability capacity / n.
            var pick = NextSample() % (ulong)_frames;
            if (pick >= SampleCapacity)
            {
                return;
            }

            slot = (int)pick;
        }

        _alloc[slot] = bytes;
        _ms[slot] = ms;
    }

    /// <summary>The median bytes allocated on the main thread per steady frame; 0 before any.</summary>
    public long AllocBytesMedian => _count == 0 ? 0 : Percentile(_alloc, 0.5);

    /// <summary>The mean bytes allocated on the main thread per steady frame, over every frame; 0 before any.</summary>
    public double AllocBytesMean => _frames == 0 ? 0 : _allocSum / _frames;

    /// <summary>
    /// Generation-0 collections since the steady state began, without those the host forced; 0 before it began.
    /// </summary>
    public int Gen0Collections => _gen0AtSteady < 0 ? 0 : GC.CollectionCount(0) - _gen0AtSteady;

    /// <summary>The median frame time in milliseconds over the steady state; 0 before any frame.</summary>
    public double FrameMsP50 => _count == 0 ? 0 : Percentile(_ms, 0.5);

    /// <summary>The 99th-percentile frame time in milliseconds over the steady state; 0 before any frame.</summary>
    public double FrameMsP99 => _count == 0 ? 0 : Percentile(_ms, 0.99);

    /// <summary>
    /// Simulated seconds per wall-clock second over the steady state (like the other figures, from the settled
    /// first level on, later level loads included); before the steady state begins, over the whole run.
    /// </summary>
    public double SimSpeed
    {
        get
        {
            if (!IsSteady || _lastFrameEndTicks <= _steadyWallStartTicks)
            {
                return SimSpeedOverRun;
            }

            var wall = Stopwatch.GetElapsedTime(_steadyWallStartTicks, _lastFrameEndTicks).TotalSeconds;
            return wall <= 0 ? 0 : (SimulatedSeconds - _steadySimulatedStart) / wall;
        }
    }

    /// <summary>Simulated seconds per wall-clock second since the wall clock was last restarted: start-up, JIT warm-up and every load included.</summary>
    public double SimSpeedOverRun
    {
        get
        {
            var wall = Stopwatch.GetElapsedTime(_wallStartTicks).TotalSeconds;
            return wall <= 0 ? 0 : SimulatedSeconds / wall;
        }
    }

    /// <summary>Starts the span <see cref="SimSpeedOverRun"/> measures over again from now.</summary>
    public void RestartWallClock() => _wallStartTicks = Stopwatch.GetTimestamp();

    /// <summary>The figures as "key=value" words, for the program's summary line.</summary>
    public string FormatFigures(bool includeSimSpeed)
    {
        var c = CultureInfo.InvariantCulture;
        var text = string.Create(c, $"alloc_bytes_per_frame={AllocBytesMedian} alloc_bytes_mean={AllocBytesMean:0.#} gen0_collections={Gen0Collections} frame_ms_p50={FrameMsP50:0.###} frame_ms_p99={FrameMsP99:0.###}");
        return includeSimSpeed
            ? text + string.Create(c, $" sim_speed={SimSpeed:0.#} sim_speed_run={SimSpeedOverRun:0.#}")
            : text + " sim_speed=0 sim_speed_run=0";
    }

    /// <summary>A generator of the stats' own (xorshift64*), so that sampling never moves the game's random sequence.</summary>
    private ulong NextSample()
    {
        _sampleState ^= _sampleState >> 12;
        _sampleState ^= _sampleState << 25;
        _sampleState ^= _sampleState >> 27;
        return _sampleState * 0x2545F4914F6CDD1DUL;
    }

    private T Percentile<T>(T[] values, double q) where T : IComparable<T>
    {
        var copy = new T[_count];
        Array.Copy(values, copy, _count);
        Array.Sort(copy);
        var index = (int)Math.Clamp(Math.Ceiling(q * _count) - 1, 0, _count - 1);
        return copy[index];
    }
}
