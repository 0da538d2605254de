/*
 * Checks that edits to the content files reach the running game at a restart, and that an edit
 * that cannot be used leaves the game as it was. The constructor copies the content, points
 * Resources at the copy, boots the game and waits for the first level. A test then changes files
 * with Edit or Write, calls Restart, and looks at the objects in play and at Live.Message, which
 * is empty when there is nothing to report. The host and the copy are made anew for each test, so
 * edits do not carry over.
 */
using Scoopfall.TestSupport;
using Scoopfall.Tools;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall.Tests.Tools;

/// <summary>The game plays from a copy of the content; the tests edit the copy's files and restart the level, as R does.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);
    /// <summary>
    /// The copy has a parent folder of its own because Textures must lie beside Resources. Dispose
    /// deletes that parent and with it both.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "scoopfall-live-" + Guid.NewGuid().ToString("N"), "Resources");
    /// <summary>
    /// Levels loaded so far, counted by the listener set in the constructor. Restart waits for it
    /// to rise by one.
    /// </summary>
    private int _loads;
    /// <summary>
    /// Writes made so far. Write adds this number of seconds to a fixed time, so a later edit has a
    /// later stamp.
    /// </summary>
    private int _edits;

    public LiveReloadTests()
    {
        // The order counts: the source is read from Resources.RootDirectory before that is pointed
        // at the copy, and the game boots after the change so that it loads from the copy. The
        // listener is added before the scene is loaded, or the first load could be missed.
        TestFolders.CopyTree(Resources.RootDirectory, _resources);
        TestFolders.CopyTree(Path.Combine(Path.GetDirectoryName(Resources.RootDirectory)!, "Textures"), Path.Combine(Path.GetDirectoryName(_resources)!, "Textures"));
        _host.SetScreenSize(540, 960);
        Resources.RootDirectory = _resources;
        _host.Boot(typeof(GameRunner).Assembly);
        Live = new LiveReload(_resources);
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => _loads++);
        SceneManager.LoadScene(0);
        Assert.True(_host.RunUntil(() => _loads == 1, 600), "the first level never loaded");
    }

    private LiveReload Live { get; }

    public void Dispose()
    {
        // The host goes first, so that the game is shut down before its content folder is deleted.
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_resources)!, recursive: true);
    }

    [Fact]
    public void EditsToTheTuningALayoutAndAMaterialApplyWhenTheLevelRestarts()
    {
        var config = GameConfig.Instance;
        var template = PrefabLevelDatabase.Instance.Levels[0];
        Edit("Modules/GameConfig.json", "\"MoveSpeed\": 9.0", "\"MoveSpeed\": 5.5");
        Edit("Levels/Level_00.json", "\"trackLength\": 70", "\"trackLength\": 80");
        Edit("Materials/Finish.json", "\"_color\": \"#FFFFFF\"", "\"_color\": \"#102030\"");

        Restart();

        // The tuning keeps its object and takes new values, so references to it stay good. A level
        // template is replaced by a new object, as the NotSame below shows.
        Assert.Same(config, GameConfig.Instance);
        Assert.Equal(5.5f, GameConfig.Instance.Player.MoveSpeed);
        Assert.NotSame(template, PrefabLevelDatabase.Instance.Levels[0]);
        var finish = FinishLineInPlay();
        // The finish line stands at the track's length, which makes its Z the visible sign of
        // whether the layout edit was applied.
        Assert.Equal(80f, finish.Transform.LocalPosition.Z);
        Assert.Contains(finish.GetComponentsInChildren<MeshRenderer>(), static r => r.SharedMaterial?.Color == Tinmarsh.Engine.Mathematics.Color.FromHex("#102030"));
        Assert.Equal(string.Empty, Live.Message);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void ABrokenEditShowsOneMessageAndNothingOfTheReloadAppliesUntilItIsMended()
    {
        var template = PrefabLevelDatabase.Instance.Levels[0];
        Edit("Levels/Level_00.json", "\"trackLength\": 70", "\"trackLength\": 80");
        // Read before the edit that breaks the file, to mend it later.
        var good = File.ReadAllText(Path.Combine(_resources, "Modules/GameConfig.json"));
        Edit("Modules/GameConfig.json", "\"MoveSpeed\": 9.0", "\"MoveSpeed\": \"fast\"");

        Restart();

        Assert.StartsWith("Edit not applied", Live.Message, StringComparison.Ordinal);
        Assert.Contains("Modules/GameConfig.json", Live.Message, StringComparison.Ordinal);
        Assert.Contains("MoveSpeed", Live.Message, StringComparison.Ordinal);
        Assert.Contains("Make sure", Live.Message, StringComparison.Ordinal);
        Assert.Equal(9f, GameConfig.Instance.Player.MoveSpeed);
        // The layout edit was sound, yet it waits as well: one bad file holds back the whole
        // reload.
        Assert.Same(template, PrefabLevelDatabase.Instance.Levels[0]);
        Assert.Equal(70f, FinishLineInPlay().Transform.LocalPosition.Z);

        // Unchanged files are not read again: the message stays over the next restart.
        Restart();
        Assert.StartsWith("Edit not applied", Live.Message, StringComparison.Ordinal);

        Write("Modules/GameConfig.json", good);
        Restart();

        Assert.Equal(string.Empty, Live.Message);
        // The layout file was not touched again, so its edit from before the failure was still
        // pending and came in with the mended tuning.
        Assert.Equal(80f, FinishLineInPlay().Transform.LocalPosition.Z);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void ADeletedLayoutIsRefusedAsStartUpRefusesItAndTheLevelStillLoadsWithTheContentInPlay()
    {
        var last = PrefabLevelDatabase.Instance.Levels[11];
        File.Delete(Path.Combine(_resources, "Levels/Level_11.json"));

        Restart();

        // Start-up's own words for this folder (exit status 2 there): the level database names a template no layout builds any more.
        const string StartUp = "Modules/PrefabLevelDatabase.json, field 'levels[11]': no asset has the path \"LevelTemplates/Level_11\", which is built from the file Levels/Level_11.json, and there is no such file. Make sure the file Levels/Level_11.json exists under the resources folder (copy one beside it and change it), or correct the path (it is case-sensitive).";
        Assert.Single(_host.LogCapture.Messages(LogLevel.Warning), "Scoopfall: content not read again, the previous version keeps playing: " + StartUp);
        Assert.StartsWith("Edit not applied", Live.Message, StringComparison.Ordinal);
        // Index 11 is the template whose file is gone. The object built from it earlier stays in
        // the database.
        Assert.Same(last, PrefabLevelDatabase.Instance.Levels[11]);
        Assert.Equal(70f, FinishLineInPlay().Transform.LocalPosition.Z);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void AnEditThatLoadsButPutsAPieceOffTheTrackPlaysAndThePanelNamesItUntilMended()
    {
        // Lane 3 can be read and built but lies off the track, so the reload goes through and the
        // message is a warning, not a refusal.
        Edit("Levels/Level_00.json", "\"lane\": -1,", "\"lane\": 3,");

        Restart();

        Assert.StartsWith("The content plays as it is, but needs mending:", Live.Message, StringComparison.Ordinal);
        // The panel's text has line breaks in it, which are turned into spaces so that a break
        // cannot split the words looked for.
        Assert.Contains("Levels/Level_00.json, field 'placements[1].lane'", Live.Message.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);

        Edit("Levels/Level_00.json", "\"lane\": 3,", "\"lane\": -1,");
        Restart();

        Assert.Equal(string.Empty, Live.Message);
    }

    [Fact]
    public void AWorldEditAppliesOnRestartAndABrokenOneIsNamedInThePanelWhileTheOldLookPlays()
    {
        // A good edit comes first, so that the colour expected after the broken one differs from
        // the colour at start-up. This tells "the last good look stays" from "everything is
        // reset".
        Edit("Worlds/Level_00-02.json", "\"track\": {\"color\": \"#E79AC3\"", "\"track\": {\"color\": \"#203040\"");
        Restart();
        Assert.Equal(string.Empty, Live.Message);
        Assert.Equal(Tinmarsh.Engine.Mathematics.Color.FromHex("#203040"), TrackInPlay().SharedMaterial!.Color);

        Edit("Worlds/Level_00-02.json", "\"start\": 45, \"end\": 170", "\"start\": 45, \"end\": 10");
        Restart();
        Assert.StartsWith("Edit not applied", Live.Message, StringComparison.Ordinal);
        Assert.Contains("Worlds/Level_00-02.json", Live.Message, StringComparison.Ordinal);
        Assert.Contains("fog.start is 45 and fog.end is 10", Live.Message, StringComparison.Ordinal);
        Assert.Equal(Tinmarsh.Engine.Mathematics.Color.FromHex("#203040"), TrackInPlay().SharedMaterial!.Color);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void AShopEditAppliesOnRestartAndABrokenOneIsNamedInThePanelWhileTheOldCatalogSells()
    {
        Edit("Shop/Hands/Robot.json", "\"price\": 400", "\"price\": 350");
        Restart();
        Assert.Equal(350, Tinmarsh.Game.Shop.ShopCatalog.Find("Hands/Robot")!.price);
        Assert.Equal(string.Empty, Live.Message);

        // A negative price is readable JSON but no valid price. The catalog must keep 350, the
        // last good value, and not go back to the 400 it started with.
        Edit("Shop/Hands/Robot.json", "\"price\": 350", "\"price\": -3");
        Restart();

        Assert.StartsWith("Edit not applied", Live.Message, StringComparison.Ordinal);
        Assert.Contains("Shop/Hands/Robot.json", Live.Message, StringComparison.Ordinal);
        Assert.Contains("price is -3", Live.Message, StringComparison.Ordinal);
        Assert.Equal(350, Tinmarsh.Game.Shop.ShopCatalog.Find("Hands/Robot")!.price);
    }

    [Fact]
    public void ReloadsAtEveryRestartLeaveNoMoreLiveObjectsThanRestartsWithout()
    {
        Restart();
        // Counted after one restart without edits, so that the comparison is between restarts and
        // not with the first load.
        var steady = EngineObject.LiveCount;
        var first = PrefabLevelDatabase.Instance.Levels[0];
        for (var i = 0; i < 4; i++)
        {
            // The colour goes back and forth, since Edit fails if the text to replace is not
            // there: even passes change #FFFFFF to #102030 and odd ones change it back.
            Edit("Materials/Finish.json", i % 2 == 0 ? "\"_color\": \"#FFFFFF\"" : "\"_color\": \"#102030\"", i % 2 == 0 ? "\"_color\": \"#102030\"" : "\"_color\": \"#FFFFFF\"");
            Restart();

            // The store let go of what the level load did not need; the collector taking it must not leave objects counted.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        // Each reload builds every level template anew (tens of thousands of objects): those it replaced are gone.
        Assert.InRange(EngineObject.LiveCount, steady - 500, steady + 500);
        Assert.True(first.IsDestroyed);
        // Destroying what was replaced must not reach the new level: its finish line may not hold
        // a material that is gone.
        Assert.DoesNotContain(FinishLineInPlay().GetComponentsInChildren<MeshRenderer>(), static r => r.SharedMaterial is { IsDestroyed: true });
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void AReloadWhileTheLevelPlaysKeepsWhatThatLevelWasBuiltFromUntilTheNextLevelIsInPlace()
    {
        // These references are taken before the reload, because afterwards the database and the
        // store may hand out the new objects.
        var template = PrefabLevelDatabase.Instance.Levels[0];
        var level = GameController.Instance!.CurrentLevel!;
        var popup = Resources.Load<TemplateAsset>("Templates/FloatingPrice")!;
        Edit("Levels/Level_00.json", "\"trackLength\": 70", "\"trackLength\": 80");

        // Reloads without a restart, so the old level plays on for 120 frames beside the new
        // content.
        Assert.True(Live.ReloadIfChanged());
        _host.Step(120);

        // The level in play was built from the old templates and still makes its popups from them.
        Assert.True(level.Exists());
        Assert.False(template.IsDestroyed);
        Assert.False(popup.Root.IsDestroyed);
        Assert.Equal(70f, FinishLineInPlay().Transform.LocalPosition.Z);
        // What was replaced is still held for the level in play. The restart below puts the next
        // level in place, and the old templates are then destroyed.
        Assert.True(Resources.ReplacedCount > 0);

        Restart();

        Assert.True(template.IsDestroyed);
        Assert.True(popup.IsDestroyed && popup.Root.IsDestroyed);
        Assert.Equal(80f, FinishLineInPlay().Transform.LocalPosition.Z);
        Assert.Equal(0, Log.ExceptionCount);
    }

    private static MeshRenderer TrackInPlay() =>
        PrefabLevelLoader.Instance.CurrentLevelRuntime!.Transform.Find("Track/Surface")!.GetComponent<MeshRenderer>()!;

    private static GameObject FinishLineInPlay()
    {
        var level = PrefabLevelLoader.Instance.CurrentLevelRuntime!;
        return level.Transform.Find("Finish line")!.GameObject;
    }

    /// <summary>
    /// Restarts the level and returns once it is loaded. The count is read before the restart is
    /// asked for, and two more frames run before the caller looks at the level.
    /// </summary>
    private void Restart()
    {
        var before = _loads;
        GameSession.RestartLevel();
        Assert.True(_host.RunUntil(() => _loads == before + 1, 120), "the level did not restart");
        _host.Step(2);
    }

    /// <summary>
    /// Fails if the text is not in the file, since an edit that changes nothing would make the test
    /// meaningless. Where the text occurs more than once, all its places are changed.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(Path.Combine(_resources, file));
        Assert.Contains(from, text, StringComparison.Ordinal);
        Write(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(_resources, file);
        File.WriteAllText(path, text);

        // A stamp of its own per edit, whatever the file system's clock resolution.
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++_edits));
    }
}
