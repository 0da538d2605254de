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
        var size = AllocationOf(() => GC.KeepAlive(new byte[1000]));
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            if (i % 4 == 0)
            {
                GC.KeepAlive(new byte[1000]);
            }

            stats.EndFrame();
        }

        Assert.Equal(0, stats.AllocBytesMedian);
        Assert.Equal(size / 8.0, stats.AllocBytesMean, precision: 3);
    }

    private static long AllocationOf(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
