using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Game.Input;

/// <summary>
/// What a synthetic player needs to know of the level in play: its player, the continue button of the success
/// panel, and how many frames ago the level was loaded. Follows each completed level load.
/// </summary>
public sealed class LevelWatcher
{
    private readonly EventListener<LevelLoadCompletedEvent> _onLoaded;

    public LevelWatcher()
    {
        _onLoaded = OnLevelLoaded;
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoaded);
    }

    /// <summary>Raised after a level load has been seen, with its root.</summary>
    public event Action<LevelBehaviour>? Loaded;

    public LevelBehaviour? Level { get; private set; }

    public PlayerController? Player { get; private set; }

    public Button? ContinueButton { get; private set; }

    /// <summary>The index of the level in play, as its load reported it; -1 before the first.</summary>
    public int LevelIndex { get; private set; } = -1;

    /// <summary>Whether a level is in play and its objects still exist.</summary>
    public bool HasLevel => Level.Exists() && Player.Exists();

    /// <summary>Whether the continue button shows and takes clicks.</summary>
    public bool ContinueShown => ContinueButton.Exists() && ContinueButton.IsActiveAndEnabled;

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        LevelIndex = e.CurrentLevelIndexAfterLoad;
        var runtime = PrefabLevelLoader.Instance.CurrentLevelRuntime;
        Level = runtime.Exists() ? runtime.GetComponent<LevelBehaviour>() : null;
        Player = Level.Exists() ? Level.player : null;
        var ui = GameObject.FindFirstObjectOfType<UIController>();
        ContinueButton = ui.Exists() ? ui.successPanel.GetComponentInChildren<Button>(includeInactive: true) : null;
        if (Level.Exists())
        {
            Loaded?.Invoke(Level);
        }
    }
}
