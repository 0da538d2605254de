using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Content;

/// <summary>
/// A level's own canvas: the run strip (level number and distance bar) and, behind a canvas group that is
/// transparent while the level is played, the end-of-level gauge toward the next unlockable.
/// </summary>
internal static class LevelCanvasTemplate
{
    /// <summary>Builds the canvas under <paramref name="level"/>; the strip follows <paramref name="player"/> to <paramref name="finishLine"/>.</summary>
    public static LevelCanvasController Build(Transform level, PlayerController player, Transform finishLine)
    {
        var go = new GameObject("Level canvas", level);
        go.AddComponent<Canvas>().SortOrder = 0;
        var canvas = go.AddComponent<LevelCanvasController>();
        var t = go.Transform;

        // The run strip, always shown.
        var strip = UiBuild.Rect(t, "Run strip", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(780f, 190f));
        UiBuild.Image(strip, "#FFFFFFB3");
        var levelText = UiBuild.Text(UiBuild.Rect(strip.Transform, "Level", new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(600f, 80f)), "Level", 64f, "#7A2E58");
        var track = UiBuild.Rect(strip.Transform, "Distance bar", new Vector2(0.5f, 0f), new Vector2(0f, 135f), new Vector2(700f, 38f));
        UiBuild.Image(track, "#7A2E5840");
        var fill = UiBuild.Stretch(track.Transform, "Fill");
        fill.AnchorMax = new Vector2(0f, 1f);
        UiBuild.Image(fill, "#FF5FA2");
        var hud = strip.GameObject.AddComponent<RunProgressHud>();
        hud.levelText = levelText;
        hud.fill = fill;
        hud.player = player;
        hud.finishLine = finishLine;

        // The end-of-level panel: a dimmed screen, a spinning burst, and a cone-shaped gauge filled from below.
        var panel = UiBuild.Stretch(t, "Panel");
        canvas.panelCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        canvas.panelCanvasGroup.Alpha = 0f;
        UiBuild.Image(panel, "#1A0F2E99");
        UiBuild.Text(UiBuild.Rect(panel.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, -500f), new Vector2(900f, 90f)), "NEW FLAVOUR", 64f, "#FFE14D");

        var burst = UiBuild.Rect(panel.Transform, "Burst", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(760f, 760f));
        var background = UiBuild.Image(burst, "#FFF2A655", "stripes");

        // The gauge is turned upside down, so that its bar (anchored from the minimum y down to the bottom, in
        // the gauge's own space) is the cover over the part still to fill, and the colour shows from below.
        var gauge = UiBuild.Rect(panel.Transform, "Gauge", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(220f, 560f));
        gauge.LocalAngle = 180f;
        UiBuild.Image(gauge, "#FF5FA2");
        var cover = UiBuild.Stretch(gauge.Transform, "Still to fill");
        cover.AnchorMin = Vector2.Zero;
        UiBuild.Image(cover, "#3B2A4DDD");
        var percent = UiBuild.Text(UiBuild.Rect(panel.Transform, "Percent", new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(400f, 90f)), "0%", 72f, "#FFFFFF");

        var progress = go.AddComponent<LevelProgressController>();
        progress.targetRectTransform = cover;
        progress.progressText = percent;
        progress.background = background;
        return canvas;
    }
}
