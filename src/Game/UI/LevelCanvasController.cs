using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.UI;

/// <summary>On the canvas of every level: transparent while the level is played, opaque when it ends.</summary>
public sealed class LevelCanvasController : Component
{
    public CanvasGroup panelCanvasGroup = null!;

    public void OnLevelLoaded()
    {
        GameObject.SetActive(true);
        panelCanvasGroup.Alpha = 0f;
    }

    /// <summary>Shows the canvas at once; the progress bar starts on the event.</summary>
    public void OnLevelEnded()
    {
        panelCanvasGroup.Alpha = 1f;
        EventBus<LevelCanvasActivatedEvent>.Emit(this, default);
    }
}
