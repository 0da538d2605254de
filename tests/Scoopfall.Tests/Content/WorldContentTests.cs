/*
 * Checks the worlds the levels are set in: first the catalogue against the unlockables, then what
 * a loaded level makes of its world, then the card that names the level. Each test boots the host
 * itself; the catalogue test needs no scene, the other two load scene 0 and wait for a player.
 * AssertInWorld compares the live light, camera and music with a world's data and serves before
 * and after a change of level.
 */
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.Sounds;
using Tinmarsh.Game.UI;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Game.Worlds;

namespace Scoopfall.Tests.Content;

public sealed class WorldContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);

    public WorldContentTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachUnlockablesSpanOfLevelsIsAWorldOfItsOwnWithThreeKindsOfScenery()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var worlds = WorldCatalog.Load();
        var unlockables = ProgressDatabase.Instance.Unlockables;

        Assert.Equal(unlockables.Count, worlds.Length);
        for (var i = 0; i < worlds.Length; i++)
        {
            // An unlockable's start index is the level before its span: a start of 2 makes the
            // world begin at level index 3, and a start of -1 at 0. The final index belongs to the
            // span.
            Assert.Equal(Math.Max(0, unlockables[i].startLevelIndex + 1), worlds[i].FirstLevel);
            Assert.Equal(unlockables[i].finalLevelIndex, worlds[i].LastLevel);
            Assert.True(worlds[i].props.Count >= 3, $"{worlds[i].ResourcePath} has {worlds[i].props.Count} kinds of prop");
        }

        // At a glance: no two share the track's colour, the ground's, the sky's or the tune.
        Assert.Equal(worlds.Length, worlds.Select(static w => w.track.color).Distinct().Count());
        Assert.Equal(worlds.Length, worlds.Select(static w => w.ground.color).Distinct().Count());
        Assert.Equal(worlds.Length, worlds.Select(static w => w.sky.top).Distinct().Count());
        // The tune is compared as a whole, so two worlds may share a tempo or a key as long as
        // something else in it differs.
        Assert.Equal(worlds.Length, worlds.Select(static w => (w.music.tempo, w.music.key, w.music.Waveform)).Distinct().Count());
    }

    [Fact]
    public void ALevelBringsItsWorldsSunlightSkyFogAndTuneAndTheNextWorldChangesThem()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var worlds = WorldCatalog.Load();
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");

        AssertInWorld(worlds[0]);
        var loader = Tinmarsh.Orrery.Common.LevelManagement.LevelServiceLocator.Instance.ActiveLoader!;
        // Jumps straight to the second world's first level, so nothing has to be played to get
        // there.
        loader.LoadLevelWithIndex(worlds[1].FirstLevel);
        // The index and the loading flag are checked together, so the world is not examined
        // halfway through the change.
        Assert.True(_host.RunUntil(() => !loader.IsLoading && loader.CurrentLevelIndex == worlds[1].FirstLevel, 120));
        _host.Step(2);
        AssertInWorld(worlds[1]);
        // Without this, both music checks could pass with one tune shared by the two worlds.
        Assert.NotSame(GameSounds.MusicFor(worlds[0].music.tempo, worlds[0].music.key, worlds[0].music.Waveform), AudioSystem.MusicRecipe);
    }

    /// <summary>
    /// Reads what is in force in the scene and not the level's own record. The camera's clear
    /// colour has to be the sky's horizon colour.
    /// </summary>
    private static void AssertInWorld(World world)
    {
        var sun = DirectionalLight.Main!;
        Assert.Equal(world.light.color, sun.Color);
        Assert.Equal(world.light.ambient, sun.AmbientColor);
        var camera = Camera.Main!;
        Assert.Equal(world.sky.top, camera.SkyColor);
        Assert.Equal(world.sky.horizon, camera.ClearColor);
        Assert.Equal(world.fog.color, camera.FogColor);
        // Same compares references, so this relies on MusicFor giving back one recipe object for
        // equal tempo, key and waveform.
        Assert.Same(GameSounds.MusicFor(world.music.tempo, world.music.key, world.music.Waveform), AudioSystem.MusicRecipe);
    }

    [Fact]
    public void TheLevelCardNamesTheLevelOverTheStartPanelWhileTheRunStartsAtOnce()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        // The bot is in place before the scene loads, so it can press from the first moment the
        // panel accepts it.
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        var card = ui.levelCard!;

        // Waits for the card to be nearly opaque, as it fades in.
        Assert.True(_host.RunUntil(() => card.group.Alpha > 0.9f, 30), "the card did not show");
        Assert.Equal("Level 1 · First scoop", card.text.Text);
        Assert.True(ui.startPanel.GameObject.ActiveInHierarchy);

        // The bot presses as soon as it can: the run starts while the card is still up, which then fades on its own.
        Assert.True(_host.RunUntil(() => !ui.startPanel.GameObject.ActiveInHierarchy, 120), "the bot did not start the run");
        Assert.True(card.IsShowing);
        // The run's own display keeps the number and leaves out the name that the card adds.
        Assert.Equal("Level 1", GameObject.FindFirstObjectOfType<RunProgressHud>()!.levelText.Text);
        Assert.True(_host.RunUntil(() => !card.IsShowing, 120));
        // The card must end fully transparent, not merely be marked as no longer showing.
        Assert.Equal(0f, card.group.Alpha);
    }
}
