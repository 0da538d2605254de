using System.Globalization;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Scoopfall;

/// <summary>
/// Managed heap size and the engine's live object count, each read after a full collection: once when the
/// run has completed <see cref="EarlyLevel"/> levels and once at its end. A long run whose end figures sit well
/// above the early ones leaks.
/// </summary>
public sealed class MemoryMarks
{
    /// <summary>The early mark is taken after this many completed levels, once the first levels' one-off work is done.</summary>
    public const int EarlyLevel = 20;

    private long _earlyHeap = -1;
    private int _earlyLive = -1;
    private long _endHeap = -1;
    private int _endLive = -1;

    /// <summary>Called between frames; takes the early mark once the run reaches <see cref="EarlyLevel"/> levels.</summary>
    public void AfterFrame(int levelsCompleted, FrameStats stats)
    {
        if (_earlyHeap < 0 && levelsCompleted >= EarlyLevel)
        {
            (_earlyHeap, _earlyLive) = Measure(stats);
        }
    }

    /// <summary>Called once the frame loop has stopped, before the host quits.</summary>
    public void AtEnd(FrameStats stats) => (_endHeap, _endLive) = Measure(stats);

    /// <summary>The marks as summary words; the early pair only when the run got that far.</summary>
    public string FormatFigures()
    {
        var c = CultureInfo.InvariantCulture;
        var early = _earlyHeap < 0
            ? string.Empty
            : string.Create(c, $"heap_bytes_level{EarlyLevel}={_earlyHeap} live_objects_level{EarlyLevel}={_earlyLive} ");
        return early + string.Create(c, $"heap_bytes_end={_endHeap} live_objects_end={_endLive}");
    }

    private static (long Heap, int Live) Measure(FrameStats stats)
    {
        var gen0Before = GC.CollectionCount(0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: false);
        var live = EngineObject.LiveCount;

        // These collections are the measurement's, not the game's.
        stats.ExcludeInducedCollections(GC.CollectionCount(0) - gen0Before);
        return (heap, live);
    }
}
