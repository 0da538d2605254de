/*
 * Tests the LoadFirstLevelOnInit component, which asks the loader for the first level on its first
 * frame. Each test adds it to a new object in a LevelWorld whose loader is idle, busy or already
 * finished, then steps the host and reads the recorded events.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class LoadFirstLevelOnInitTests
{
    [Fact]
    public void RequestsTheFirstLevelOnItsFirstFrame()
    {
        using var world = LevelWorld.Create(3, storedLast: 0);
        _ = new GameObject("Starter").AddComponent<LoadFirstLevelOnInit>();
        // Adding the component requests nothing by itself; the request waits for the next step.
        Assert.Empty(world.Started);

        world.Host.Step();
        Assert.Single(world.Started);
        world.Host.Step();
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
    }

    [Fact]
    public void IsRefusedWhileAnEarlierRequestStillLoads()
    {
        using var world = LevelWorld.Create(3);
        // No frame runs between this request and the component's, so the load is still in progress
        // when the component asks.
        world.Loader.LoadFirstLevel();
        _ = new GameObject("Starter").AddComponent<LoadFirstLevelOnInit>();

        world.Host.Step(3);
        Assert.Single(world.Completed);
        Assert.Contains(new LogEntry(LogLevel.Error, "PrefabLevelLoader (base): Already loading a level! Ignoring load request."), world.Host.LogCapture.Entries);
    }

    [Fact]
    public void AfterAFinishedLoadItStartsTheFirstLevelChoiceAgainAsANewLevel()
    {
        using var world = LevelWorld.Create(3);
        world.Run(l => l.LoadFirstLevel());
        _ = new GameObject("Starter").AddComponent<LoadFirstLevelOnInit>();

        world.Host.Step(3);
        Assert.Equal(2, world.Completed.Count);
        // Nothing was completed, so the choice falls on level 0 again, yet it is no reload and the
        // virtual index moves from 0 to 1.
        Assert.Equal((0, 0, false, 0, 1), (world.Completed[1].CurrentLevelIndexBeforeLoad, world.Completed[1].CurrentLevelIndexAfterLoad, world.Completed[1].IsReload, world.Completed[1].VirtualLevelIndexBeforeLoad, world.Completed[1].VirtualLevelIndexAfterLoad));
    }
}
