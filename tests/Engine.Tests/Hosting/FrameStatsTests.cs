using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void ARunLongerThanTheSampleRecordsWithoutAllocatingAndItsMeanCountsEveryFrame()
    {
        var stats = new FrameStats();
        stats.BeginSteadyState();
        var frames = FrameStats.SampleCapacity * 3;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            stats.EndFrame();
        }

        // A soak of any length must not grow the heap through its own bookkeeping.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(frames, stats.SteadyFrames);

        // Then one frame in four allocates: the median stays 0 and the mean takes in all frames, sampled or not.
        // The figures are recorded as the frames would measure them: over some 50,000 real allocations the runtime
        // now and then allocates a few bytes of its own on this thread inside a frame (280 in one loaded run), which
        // says nothing about the mean.
        for (var i = 0; i < frames; i++)
        {
            stats.Record(i % 4 == 0 ? 1024 : 0, 0.5);
        }

        Assert.Equal(0, stats.AllocBytesMedian);
        Assert.Equal(1024 / 8.0, stats.AllocBytesMean, precision: 6);

        // What a frame records is what it allocated on this thread.
        var single = new FrameStats();
        single.BeginSteadyState();
        var size = AllocationOf(() => GC.KeepAlive(new byte[1000]));
        single.BeginFrame();
        GC.KeepAlive(new byte[1000]);
        single.EndFrame();
        Assert.Equal(size, single.AllocBytesMean);
    }

    private static long AllocationOf(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
