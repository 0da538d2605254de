using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Ghosts;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The settings, opened from the start panel's gear: the volume, mute, fullscreen, the ghost and Reset progress.
/// Each control flips the same switch its key does (- and =, M, F11, G; the reset of --reset-progress), and shows what the switch
/// says every frame, so a key pressed while the screen is open shows on it at once.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The screen this component fills.</summary>
    public UiScreen screen = null!;

    public Slider volume = null!;

    public Toggle mute = null!;

    public Toggle fullscreen = null!;

    /// <summary>Whether the best run races beside the player; the switch G flips.</summary>
    public Toggle ghost = null!;

    /// <summary>Asks first, then forgets the progress.</summary>
    public Button resetProgress = null!;

    /// <summary>Shown beside the fullscreen switch where there is no window to switch (headless).</summary>
    public GameObject? noWindowNote;

    private bool _wired;

    protected override void Awake() => Wire();

    protected override void LateUpdate() => Show();

    /// <summary>The controls take their state from the switches: the volume, the mute switch, the window.</summary>
    public void Show()
    {
        Wire();
        volume.SetWithoutNotify(AudioSystem.Volume);
        mute.SetWithoutNotify(AudioSystem.Muted);
        var canSwitch = Screen.Fullscreen is not null;
        fullscreen.Interactable = canSwitch;
        fullscreen.SetWithoutNotify(Screen.IsFullscreen);
        ghost.SetWithoutNotify(GhostRace.Visible);
        if (noWindowNote.Exists() && noWindowNote.ActiveSelf == canSwitch)
        {
            noWindowNote.SetActive(!canSwitch);
        }
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        volume.Step = AudioSystem.VolumeStep;
        // Heard while dragged, written down once let go.
        volume.Changed.Add(static v => AudioSystem.SetVolume(v, keep: false));
        volume.Committed.Add(static v => AudioSystem.SetVolume(v));
        mute.Changed.Add(static on =>
        {
            if (on != AudioSystem.Muted)
            {
                AudioSystem.ToggleMute();
            }
        });
        fullscreen.Changed.Add(static on =>
        {
            if (on != Screen.IsFullscreen)
            {
                Screen.ToggleFullscreen();
            }
        });
        ghost.Changed.Add(static on =>
        {
            if (on != GhostRace.Visible)
            {
                GhostRace.ToggleVisible();
            }
        });
        resetProgress.OnClick.Add(static () => UIController.Instance?.AskResetProgress());
    }
}
