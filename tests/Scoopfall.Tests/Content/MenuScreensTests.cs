/*
 * Plays the start panel and its shop, collection and settings screens in a headless host, with
 * pointer presses and with the focus moves the keys make. Each test goes through Start, which
 * boots the game, lets the caller write saved progress, loads scene 0 and only then fills _ui, so
 * nothing may read _ui or RunStarted earlier. Tap drives the pointer through whole frames; the
 * asserts then compare static state such as UiScreens.Top, UiFocus.Focused, AudioSystem and
 * PlayerPrefs with what the controls show.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Scoopfall.Tests.Content;

/// <summary>The shipped start panel and the screens its buttons open, played with the pointer and the keys' navigation.</summary>
public sealed class MenuScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host,
    /// started from the same seed.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1);
    /// <summary>
    /// Null until Start has found the controller in the loaded scene.
    /// </summary>
    private UIController _ui = null!;

    /// <summary>
    /// The literal press positions in the tests are pixels of this window: (270, 480) is its
    /// centre, (20, 480) a point near its left edge at half height.
    /// </summary>
    public MenuScreensTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the start panel: the run counts as started once the panel's own object is
    /// inactive.
    /// </summary>
    private bool RunStarted => !_ui.startPanel.GameObject.ActiveSelf;

    /// <summary>Boots the game to its first start panel, after <paramref name="before"/> has set the saved progress.</summary>
    private void Start(Action? before = null)
    {
        // The order matters: the progress is written after the boot and before the scene loads, so
        // the load already chooses its level by it.
        _host.Boot(typeof(LevelBuilder).Assembly);
        before?.Invoke();
        SceneManager.LoadScene(0);
        // The pattern fails both while there is no controller and while its money label is still
        // null, so the wait ends only with a level whose player is set up.
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        _ui = GameObject.FindFirstObjectOfType<UIController>()!;
        _host.Step(5);
    }

    /// <summary>Saved progress as after completing the level of index <paramref name="lastIndex"/> on a first way through.</summary>
    private static void Completed(int lastIndex)
    {
        // Progress is kept in two places that have to agree: the index counts from 0 and the
        // completed levels from 1, so index 4 is stored beside a count of 5.
        PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = lastIndex;
        PlayerPrefs.SetInt(PlayerProgress.LevelsCompletedKey, lastIndex + 1);
    }

    [Fact]
    public void EachButtonOpensItsScreenAndBackReturnsToAPanelThatStillStartsTheRun()
    {
        Start();
        (Button Button, UiScreen Screen)[] cases = [(_ui.shopButton!, _ui.shopScreen!), (_ui.collectionButton!, _ui.collectionScreen!), (_ui.settingsButton!, _ui.settingsScreen!)];
        foreach (var (button, screen) in cases)
        {
            // The button lies over a panel that starts the run when pressed, so the press must
            // open the screen without also reaching the panel.
            Tap(button);
            Assert.False(RunStarted, $"{button.Name} started the run");
            Assert.Same(screen, UiScreens.Top);

            // A press on the open screen's empty part is the screen's, not the run's.
            Tap(20, 480);
            Assert.False(RunStarted);
            // Back has to leave no screen open; otherwise the next round would press its button
            // through the one before.
            Tap(UiScreens.BackTarget!);
            Assert.Null(UiScreens.Top);
        }

        Tap(270, 480);
        Assert.True(RunStarted);
    }

    [Fact]
    public void TheKeysReachEveryStartButtonAndTheSettingsInOrder()
    {
        Start();
        var seen = new List<Selectable?>();
        // Nothing is focused by the test beforehand, so the first Next also shows where the keys
        // enter the panel.
        for (var i = 0; i < 3; i++)
        {
            UiFocus.Next();
            seen.Add(UiFocus.Focused);
        }

        Assert.Equal<Selectable?>([_ui.settingsButton, _ui.shopButton, _ui.collectionButton], seen);

        _ui.OpenSettings();
        var settings = _ui.settingsScreen!.GameObject.GetComponent<SettingsScreen>()!;
        _host.Step();
        // The list begins with what already has the focus, before any move, so the comparison also
        // checks that opening the settings focuses the volume.
        var order = new List<Selectable?> { UiFocus.Focused };
        // Move returns false when there is nothing further that way, which ends the loop at the
        // Back button; the order must therefore not wrap round.
        while (UiFocus.Move(new System.Numerics.Vector2(0f, 1f)))
        {
            order.Add(UiFocus.Focused);
        }

        // Headless there is no window: the fullscreen switch is passed over.
        Assert.Equal<Selectable?>([settings.volume, settings.mute, settings.ghost, settings.resetProgress, _ui.settingsScreen.backButton], order);
        Assert.False(settings.fullscreen.CanTakeInput);
    }

    [Fact]
    public void TheSettingsFlipTheSwitchesTheKeysFlipAndShowWhatTheKeysDid()
    {
        Start();
        _ui.OpenSettings();
        var settings = _ui.settingsScreen!.GameObject.GetComponent<SettingsScreen>()!;
        _host.Step();

        // The mute is changed behind the screen's back, and the switch takes it over in the next
        // frame, hence the step before the assert.
        AudioSystem.ToggleMute();
        _host.Step();
        Assert.True(settings.mute.IsOn);
        Tap(settings.mute);
        Assert.False(AudioSystem.Muted);

        // A press on the track's left quarter, dragged to its end: the volume follows and the sound is on.
        AudioSystem.Muted = true;
        var track = settings.volume.RectTransform.GetScreenRect();
        // The press alone sets the value: a quarter along the track gives 0.25, compared to two
        // decimals because the position is in pixels. It also has to lift the mute set just
        // before.
        _host.Pointer.Press(track.X + (track.Width * 0.25f), track.Center.Y);
        _host.Step();
        Assert.Equal(0.25f, AudioSystem.Volume, 2);
        Assert.False(AudioSystem.Muted);
        // 40 pixels past the track's right end, so the value must be held at 1 and the drag must
        // go on outside the control.
        _host.Pointer.MoveTo(track.XMax + 40f, track.Center.Y);
        _host.Step();
        Assert.Equal(1f, AudioSystem.Volume);

        // Written to the prefs store once let go, not at every frame of the drag.
        Assert.NotEqual(1f, PlayerPrefs.GetFloat(AudioSystem.VolumeKey, -1f));
        _host.Pointer.Release();
        _host.Step();
        Assert.Equal(1f, PlayerPrefs.GetFloat(AudioSystem.VolumeKey, -1f));

        // One step is a tenth: from 1 to 0.9 here, and to 0.8 by the focused slider below.
        AudioSystem.StepVolume(-1);
        _host.Step();
        Assert.Equal(0.9f, settings.volume.Value, 3);
        UiFocus.Focus(settings.volume);
        // On the focused slider a sideways move changes the value and does not look for a
        // neighbour to focus.
        UiFocus.Move(new System.Numerics.Vector2(-1f, 0f));
        Assert.Equal(0.8f, AudioSystem.Volume, 3);

        // With a switch in place the control can be used, after one frame in which the screen
        // notices it.
        var window = new FakeFullscreen();
        Screen.Fullscreen = window;
        _host.Step();
        Tap(settings.fullscreen);
        Assert.Equal(1, window.Switches);
        Assert.True(settings.fullscreen.IsOn);
        // Flips the state without going through ToggleFullscreen, so the control has to follow a
        // change it did not make.
        window.Switch();
        _host.Step();
        Assert.False(settings.fullscreen.IsOn);

        // The ghost's switch is G's: either one flips the other, and the choice is kept.
        var ghostShown = Tinmarsh.Game.Ghosts.GhostRace.Visible;
        // The starting state is read, not assumed. If the ghost was shown, the tap hides it and
        // stores 0; if hidden, it stores 1. The default of -1 would give away a choice that was
        // never written.
        Tap(settings.ghost);
        Assert.Equal(!ghostShown, Tinmarsh.Game.Ghosts.GhostRace.Visible);
        Assert.Equal(ghostShown ? 0 : 1, PlayerPrefs.GetInt("Settings.Ghost", -1));
        Tinmarsh.Game.Ghosts.GhostRace.ToggleVisible();
        _host.Step();
        Assert.Equal(ghostShown, settings.ghost.IsOn);
    }

    [Fact]
    public void ResetProgressAsksFirstAndYesPlaysFromTheFirstLevelAsLevelOne()
    {
        Start(() => Completed(4));
        // Index 4 was the last one completed, so the game opens on index 5.
        Assert.Equal(5, LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex);
        _ui.OpenSettings();
        var settings = _ui.settingsScreen!.GameObject.GetComponent<SettingsScreen>()!;
        var dialog = _ui.confirmDialog!;

        Tap(settings.resetProgress);
        Assert.True(dialog.IsAsking);
        // The focus starts on No, so submitting straight away does not erase anything.
        Assert.Same(dialog.noButton, UiFocus.Focused);
        Tap(dialog.noButton);
        Assert.False(dialog.IsAsking);
        // No must leave both the saved progress and the settings screen below the dialog as they
        // were.
        Assert.True(PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);
        Assert.Same(_ui.settingsScreen, UiScreens.Top);

        Tap(settings.resetProgress);
        Tap(dialog.yesButton);
        Assert.False(PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);
        Assert.Equal(0, PlayerProgress.LevelsCompleted);
        // The index alone is not enough, as the loader may still be busy with the level; both
        // conditions have to hold before the steps that follow.
        Assert.True(_host.RunUntil(() => LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex == 0 && !LevelServiceLocator.Instance.ActiveLoader.IsLoading, 300), "the first level was not loaded");
        _host.Step(60);
        Assert.Equal(1, PlayerProgress.ShownLevelNumber);
        // After the reset the player is back at the start panel, with no screen open and the run
        // not begun.
        Assert.Null(UiScreens.Top);
        Assert.False(RunStarted);
    }

    [Fact]
    public void TheCollectionShowsWhatIsUnlockedInColourAndTheGiantIceCreamWearsTheNewestFlavour()
    {
        // Levels of index 0 to 5 completed: the rewards that end at 2 and 5 are the player's, the others are not.
        Start(() => Completed(5));
        var collection = _ui.collectionScreen!.GameObject.GetComponent<CollectionScreen>()!;
        _ui.OpenCollection();
        var unlockables = Tinmarsh.Game.Unlockables.ProgressDatabase.Instance.Unlockables;
        Assert.Equal(unlockables.Count, collection.Cells.Count);
        for (var i = 0; i < unlockables.Count; i++)
        {
            var u = unlockables[i];
            var cell = collection.Cells[i];
            // The bound is inclusive: a reward whose final level has index 5 is unlocked once
            // index 5 is completed.
            var unlocked = u.finalLevelIndex <= 5;
            Assert.Equal(unlocked ? u.picture : u.silhouette, cell.Picture.Texture);
            // The text counts levels from 1, so a reward that ends at index 8 reads "Level 9
            // unlocks it".
            Assert.Equal(unlocked ? CollectionScreen.UnlockedText : $"Level {u.finalLevelIndex + 1} unlocks it", cell.Level.Text);
            Assert.Equal(u.unlockableName, cell.Name.Text);
        }

        // Last gives the newest reward because the list runs in level order.
        var newest = unlockables.Last(static u => u.finalLevelIndex <= 5).scoopMaterial!;
        var iceCream = GameObject.FindFirstObjectOfType<EndIceCreamFlavour>()!;
        var scoop = iceCream.Transform.Find("Giant ice cream/Scoop")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(newest, scoop.SharedMaterial);

        // The next level is made from the same template: the template itself kept its own scoop.
        var template = Resources.Load<TemplateAsset>("Templates/EndIceCream");
        Assert.NotSame(newest, template!.Root.Transform.Find("Giant ice cream/Scoop")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    private void Tap(Selectable control) => Tap(control.ScreenCenter.X, control.ScreenCenter.Y);

    /// <summary>
    /// Press and release each get a frame of their own, so the interface sees the button go down
    /// and then up.
    /// </summary>
    private void Tap(float x, float y)
    {
        _host.Pointer.Press(x, y);
        _host.Step();
        _host.Pointer.Release();
        _host.Step();
    }

    /// <summary>
    /// Counts the switches asked for through the interface apart from the state itself, so a test
    /// can tell a press on the control from a change made elsewhere.
    /// </summary>
    private sealed class FakeFullscreen : IFullscreenSwitch
    {
        public int Switches { get; private set; }

        public bool IsFullscreen { get; private set; }

        public void ToggleFullscreen()
        {
            Switches++;
            Switch();
        }

        public void Switch() => IsFullscreen = !IsFullscreen;
    }
}
