/*
 * Checks that an external operation, once signalled, is completed by a later frame of the host and
 * not by the Signal call itself, whichever thread makes that call.
 */
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tests.Loop;

public sealed class AsyncOperationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnExternalOperationCompletesOnTheMainThreadInTheFirstPhaseAfterItsSignal()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var op = AsyncOperation.StartExternal();
        int? completedAt = null;
        var completedOn = -1;
        op.Completed += _ =>
        {
            completedAt = Time.FrameCount;
            completedOn = Environment.CurrentManagedThreadId;
        };

        _host.Step(5);
        Assert.False(op.IsDone);
        Assert.Null(completedAt);

        // Join makes sure the signal has been given before the next step, so completion must come
        // in frame 6, the first after the five already run.
        var other = new Thread(op.Signal);
        other.Start();
        other.Join();
        _host.Step(1);

        Assert.True(op.IsDone);
        Assert.Equal(6, completedAt);
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void AnExternalOperationSignalledAtOnceStillWaitsForALaterFrame()
    {
        _host.Step(1);
        var op = AsyncOperation.StartExternal();
        op.Signal();
        // Even a signal from the main thread must not complete the operation inline.
        Assert.False(op.IsDone);

        _host.Step(1);
        Assert.True(op.IsDone);
    }
}
