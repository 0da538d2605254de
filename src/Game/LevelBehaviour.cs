using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game;

/// <summary>The root of every level: it names the level's player and canvas, and ends every tween when the level goes.</summary>
public sealed class LevelBehaviour : Component
{
    public PlayerController player = null!;
    public LevelCanvasController levelCanvas = null!;

    /// <summary>The layout's title ("Orange grove"), shown on the level card.</summary>
    public string title = string.Empty;

    public PlayerController GetPlayer() => player;

    public LevelCanvasController GetLevelCanvas() => levelCanvas;

    protected override void OnDestroy() => Tween.KillAll(complete: false);
}
