/*
 * Checks which reward picture the success panel shows after a level ends, and how it reacts when
 * the progress bar fills up. Each case builds a world with two rewards, moves to the wanted level,
 * adds the picture component and ends the level. The test then steps frames to follow the bar, the
 * pop and the return to normal size.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Tests;

public sealed class UnlockablePictureTests
{
    [Theory]
    [InlineData(0, "first", false)]
    [InlineData(2, "first", true)]
    [InlineData(3, "second", false)]
    public void TheSuccessPanelShowsThePictureOfTheRewardTheBarFillsTowards(int levelIndex, string reward, bool unlocked)
    {
        // The pairs are spans of level indexes. Levels 0 and 2 fall in the span from -1 to 2 and
        // level 3 in the one from 2 to 5, so the last case expects the second reward.
        using var world = GameWorld.Create(levelCount: levelIndex + 1, unlockables: [(-1, 2), (2, 5)]);
        string[] names = ["first", "second"];
        for (var i = 0; i < names.Length; i++)
        {
            var u = world.Progress.Unlockables[i];
            u.unlockableName = names[i];
            u.picture = "Textures/" + names[i];
            u.silhouette = "Textures/" + names[i] + "-silhouette";
        }

        if (levelIndex > 0)
        {
            world.Loader.LoadLevelWithIndex(levelIndex);
            Assert.True(world.Host.RunUntil(() => world.Loader.CurrentLevelIndex == levelIndex && world.Level.player.playerMoney is not null, 10));
        }

        var shown = AddPicture(world);
        world.Game.End(0f);
        world.Host.Step(2);

        Assert.Equal(reward, shown.nameText.Text);
        Assert.Equal("Textures/" + reward, shown.picture.Texture);
        Assert.Equal("Textures/" + reward + "-silhouette", shown.silhouette.Texture);

        // The bar fills for half a second after half a second's wait; then a full one pops the picture.
        Assert.True(world.Host.RunUntil(() => world.Level.levelCanvas.GetComponent<LevelProgressController>()!.targetRectTransform.AnchorMin.Y >= (unlocked ? 1f : 0.3f), 90));
        world.Host.Step(5);
        Assert.Equal(unlocked ? "UNLOCKED!" : "NEW FLAVOUR", shown.title.Text);
        Assert.Equal(unlocked, shown.picture.Transform.LocalScale.X > 1.05f);
        world.Host.Step(40);
        Assert.Equal(1f, shown.picture.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Must run before the level ends. The silhouette goes on the bar's own target object, so it
    /// shares the rectangle that the bar resizes.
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
        picture.title.Text = "NEW FLAVOUR";
        return picture;
    }
}
