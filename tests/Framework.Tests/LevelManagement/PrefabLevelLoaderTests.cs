/*
 * Tests what PrefabLevelLoader does to the running level when it swaps, reloads or fails to load
 * one. Each test loads a first level through LevelWorld.Run, makes a second request and compares
 * the old and new instances, the scene and the recorded events. The cases cover the moment the old
 * instance disappears, a scene change in the middle of a load, and an unusable template entry.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class PrefabLevelLoaderTests
{
    [Theory]
    [InlineData("next level", 1)]
    [InlineData("reload", 0)]
    public void ThePreviousInstanceGoesAtTheEndOfTheFrameAndTheNewOneSitsAtTheOrigin(string request, int expectedIndex)
    {
        using var world = LevelWorld.Create(3);
        world.Run(l => l.LoadFirstLevel());
        var previous = world.Loader.CurrentLevelRuntime!;
        var sideBySide = new List<(bool PreviousAlive, bool NewAlive)>();
        // Samples both instances while the completion event is being emitted, since after Run
        // returns the old one is already destroyed.
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => sideBySide.Add((previous.Exists(), world.Loader.CurrentLevelRuntime.Exists())));

        world.Run(l =>
        {
            if (request == "reload")
            {
                l.ReloadCurrentLevel();
            }
            else
            {
                l.LoadNextLevel();
            }
        });

        var current = world.Loader.CurrentLevelRuntime!;
        // A single pair proves that one load completed and that listeners could still reach the
        // old level at that moment.
        Assert.Equal([(true, true)], sideBySide);
        Assert.True(previous.IsDestroyed);
        Assert.NotSame(previous, current);
        Assert.Equal("Level_" + expectedIndex, current.Name);
        Assert.False(current.IsTemplate);
        Assert.Null(current.Transform.Parent);
        Assert.Same(SceneManager.GetActiveScene(), current.Scene);
        Assert.Equal(Vector3.Zero, current.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, current.Transform.LocalRotation);
        // Position and rotation are reset but scale is not: the template's (2, 2, 2) carries over
        // to the instance.
        Assert.Equal(new Vector3(2, 2, 2), current.Transform.LocalScale);

        // The template itself is left as authored.
        Assert.Equal(new Vector3(4, 5, 6), world.Templates[expectedIndex].Transform.LocalPosition);
    }

    [Fact]
    public void TheLoadSurvivesALevelThatDestroysTheSceneItWasRequestedFrom()
    {
        using var world = LevelWorld.Create(2);
        // The only scene in the build list creates one object, so loading index 0 again replaces
        // the game scene without adding a level of its own.
        SceneManager.SetBuildList([new SceneBuildEntry("Scenes/Game", scene => _ = new GameObject("Controller"))]);
        SceneManager.LoadScene(0);
        world.Run(l => l.LoadFirstLevel());

        // The routine host lives outside the game scene, so a scene change does not stop a running load.
        world.Loader.LoadNextLevel();
        // Runs before any frame has passed since LoadNextLevel, so the scene is replaced while
        // that load is still under way.
        SceneManager.LoadScene(0);
        Assert.True(world.Host.RunUntil(() => !world.Loader.IsLoading, 10));
        Assert.Equal(1, world.Loader.CurrentLevelIndex);
    }

    [Theory]
    [InlineData(false, "PrefabLevelLoader: The level template at index 1 of the PrefabLevelDatabase is empty.")]
    [InlineData(true, "PrefabLevelLoader: The level template 'Level_1' at index 1 of the PrefabLevelDatabase has been destroyed.")]
    public void ABadEntryIsReportedOnceAndLeavesTheLevelAndTheLoaderAsTheyWere(bool destroyed, string message)
    {
        using var world = LevelWorld.Create(3);
        world.Run(l => l.LoadFirstLevel());
        var running = world.Loader.CurrentLevelRuntime!;
        // The two branches give different messages: a destroyed template is still referenced and
        // can be named, whereas an empty slot has only its index to report.
        if (destroyed)
        {
            EngineObject.DestroyImmediate(world.Templates[1]);
        }
        else
        {
            world.Database.Levels[1] = null!;
        }

        // Run returns normally here, because a failed load must leave the loader idle; a loader
        // stuck in loading would hit the frame limit.
        world.Run(l => l.LoadNextLevel());

        var problems = world.Host.LogCapture.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Single(problems);
        Assert.Contains(message, problems[0].Message, StringComparison.Ordinal);
        Assert.True(running.Exists());
        Assert.Equal(0, world.Loader.CurrentLevelIndex);
        // The one completed event belongs to the first load, so the failed request must not have
        // announced a completion.
        Assert.Single(world.Completed);

        // Shows that the failure blocks nothing: the next request, for an intact entry, loads
        // level 2 and adds no further warning.
        world.Run(l => l.LoadLevelWithIndex(2));

        Assert.Equal(2, world.Loader.CurrentLevelIndex);
        Assert.Equal("Level_2", world.Loader.CurrentLevelRuntime!.Name);
        Assert.Equal(2, world.Completed.Count);
        Assert.Single(world.Host.LogCapture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
