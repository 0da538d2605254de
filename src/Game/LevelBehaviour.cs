using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game;

/// <summary>The root of every level: it names the level's player and canvas, and ends every tween when the level goes out of play and when it is destroyed.</summary>
public sealed class LevelBehaviour : Component
{
    public PlayerController player = null!;
    public LevelCanvasController levelCanvas = null!;

    /// <summary>The layout's title ("Orange grove"), shown on the level card.</summary>
    public string title = string.Empty;

    public PlayerController GetPlayer() => player;

    public LevelCanvasController GetLevelCanvas() => levelCanvas;

    // The level is taken out of play (deactivated) before it is destroyed: its tweens end then, so that no
    // completion callback of the old run (a cone landing, a price change) reaches the level that replaces it.
    protected override void OnDisable() => Tween.KillAll(complete: false);

    protected override void OnDestroy() => Tween.KillAll(complete: false);
}
