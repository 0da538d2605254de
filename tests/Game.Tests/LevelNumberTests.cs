/*
 * Plays a hosted game world through level completions, continues and reloads, and checks that the
 * number shown to the player follows the stored count of completions while the loader's index
 * wraps round the level list. Complete ends the current level and waits for the count to rise;
 * Continue then asks the UI for the next level and waits until it can be played, so a run
 * alternates the two. AddPicture hangs an unlock picture on the current level's canvas and has to
 * come before Complete, so that the picture is there when the completion takes effect.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Tests;

public sealed class LevelNumberTests
{
    [Fact]
    public void TheShownNumberCountsEveryCompletionSoTheFirstLayoutIsLevel13AfterTwelveAndARestartKeepsIt()
    {
        // The four ranges meet end to end and the last closes at 11, the index of the twelfth
        // level, so the twelfth completion is the one that finishes the last unlockable.
        using var world = GameWorld.Create(levelCount: 12, unlockables: [(-1, 2), (2, 5), (5, 8), (8, 11)]);
        world.Ui.successLevelText = new GameObject("Success level").AddComponent<TextLabel>();
        var reported = new List<int>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => reported.Add(e.LevelIndex));
        Assert.Equal(1, PlayerProgress.ShownLevelNumber);

        for (var i = 0; i < 12; i++)
        {
            // Added only for the twelfth level, and before Complete; it sits on that level's
            // canvas, so the thirteenth needs a picture of its own.
            var picture = i == 11 ? AddPicture(world) : null;
            Complete(world);
            Assert.Equal($"Level {i + 1}", world.Ui.successLevelText.Text);
            if (picture is not null)
            {
                // The twelfth completion unlocks the last flavour: its bar still fills, the collection is not yet complete.
                Assert.False(picture.ShowsCollection);
                Assert.NotNull(picture.Shown);
            }

            // The index wraps: after i = 11 the expected next level is 12 % 12 = 0, while the
            // shown number goes on to 13.
            Continue(world, (i + 1) % 12);
        }

        Assert.Equal(0, world.Loader.CurrentLevelIndex);
        Assert.Equal(13, PlayerProgress.ShownLevelNumber);
        Assert.Equal(12, PlayerPrefs.GetInt(PlayerProgress.LevelsCompletedKey));

        // The analytics' level fields keep the database index.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], reported);

        // R: the same level again, under the same number.
        world.Loader.ReloadCurrentLevel();
        Assert.True(world.Host.RunUntil(() => !world.Loader.IsLoading, 30));
        // Two further frames give the reloaded level time to start, so a count changed during
        // start-up would show in the checks below.
        world.Host.Step(2);
        Assert.Equal(0, world.Loader.CurrentLevelIndex);
        Assert.Equal(13, PlayerProgress.ShownLevelNumber);

        // With every flavour unlocked, the thirteenth shows the collection instead of the first flavour filling from 0 %.
        var collection = AddPicture(world);
        Complete(world);
        Assert.Equal("Level 13", world.Ui.successLevelText.Text);
        Assert.True(collection.ShowsCollection);
        Assert.Null(collection.Shown);
        Assert.Equal(UnlockablePicture.CollectionTitle, collection.title.Text);
        Assert.Equal("All 4 flavours are yours", collection.nameText.Text);
        // The row starts empty in AddPicture, so the four children are ones the picture made, one
        // for each configured unlockable.
        Assert.Equal(4, collection.collectionRow!.Transform.ChildCount);
        Assert.All(collection.hiddenWhenComplete, static hidden => Assert.False(hidden.ActiveSelf));

        // The bar's sequence still ends, so the success panel's continue shows.
        Assert.True(world.Host.RunUntil(() => world.Ui.successPanel.Transform.GetChild(0).GameObject.ActiveSelf, 120));
        // Frames past the end of the sequence show that nothing puts a flavour's title back over
        // the collection's.
        world.Host.Step(5);
        Assert.Equal(UnlockablePicture.CollectionTitle, collection.title.Text);
        Assert.Equal(13, PlayerPrefs.GetInt(PlayerProgress.LevelsCompletedKey));
    }

    [Fact]
    public void AReloadBeforeAnyCompletionAndALevelLeftUnfinishedCountNothing()
    {
        using var world = GameWorld.Create(levelCount: 3);
        world.Loader.ReloadCurrentLevel();
        Assert.True(world.Host.RunUntil(() => !world.Loader.IsLoading, 30));
        // Moves on without completing, so index and count part: the index becomes 1, and a number
        // taken from it would be 2, yet the shown number has to stay 1.
        world.Loader.LoadNextLevel();
        Assert.True(world.Host.RunUntil(() => !world.Loader.IsLoading && world.Loader.CurrentLevelIndex == 1, 30));
        world.Host.Step(2);

        Assert.Equal(1, PlayerProgress.ShownLevelNumber);
        Assert.Equal(0, PlayerProgress.LevelsCompleted);
    }

    /// <summary>
    /// Ends the current level and waits for the count to stand exactly one higher than before, so a
    /// completion that counted nothing fails here with a message instead of in a later check.
    /// </summary>
    private static void Complete(GameWorld world)
    {
        var before = PlayerProgress.LevelsCompleted;
        world.Game.End(0f);
        Assert.True(world.Host.RunUntil(() => PlayerProgress.LevelsCompleted == before + 1, 10), "the level was not completed");
    }

    /// <summary>
    /// Waits for three things: loading is over, the index is the expected one, and the new level's
    /// player has its money counter. Without the last, the next Complete could end a level whose
    /// player is not yet wired.
    /// </summary>
    private static void Continue(GameWorld world, int next)
    {
        world.Ui.Load();
        Assert.True(world.Host.RunUntil(() => !world.Loader.IsLoading && world.Loader.CurrentLevelIndex == next && world.Game.CurrentLevel!.player.playerMoney is not null, 120), $"level {next} did not load");
    }

    /// <summary>
    /// Requires a LevelProgressController on the level's canvas, since the silhouette image goes on
    /// that controller's target. No frame runs between adding the component and filling its fields.
    /// </summary>
    private static UnlockablePicture AddPicture(GameWorld world)
    {
        var canvas = world.Level.levelCanvas.GameObject;
        var progress = canvas.GetComponent<LevelProgressController>()!;
        var picture = canvas.AddComponent<UnlockablePicture>();
        picture.picture = new GameObject("Picture", canvas.Transform).AddComponent<Image>();
        picture.silhouette = progress.targetRectTransform.GameObject.AddComponent<Image>();
        picture.nameText = new GameObject("Name", canvas.Transform).AddComponent<TextLabel>();
        picture.title = new GameObject("Title", canvas.Transform).AddComponent<TextLabel>();
        picture.hiddenWhenComplete = [picture.picture.GameObject];
        picture.collectionRow = new GameObject("Row", canvas.Transform).AddComponent<RectTransform>();
        return picture;
    }
}
