using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Game.Ghosts;

/// <summary>
/// In the game scene: at each level start, the level's ghost beside the player and, under the level card, the best
/// run's money ("Best $120"); at the finish, the race's line ("New best! +$12", "$8 behind your best").
/// </summary>
public sealed class GhostCues : Component
{
    public const string BestPrefix = "Best $";

    /// <summary>Under the level card, shown with it.</summary>
    public TimedBanner? bestLine;

    /// <summary>Under the success panel's title.</summary>
    public TimedBanner? finishLine;

    private readonly EventSubscriptions _subscriptions;
    private readonly Action<string> _onFinished;

    public GhostCues()
    {
        _subscriptions = new EventSubscriptions().On<LevelLoadCompletedEvent>(OnLevelLoaded);
        _onFinished = OnFinished;
    }

    /// <summary>The ghost, the best line and the finish line, on <paramref name="canvas"/>, over what it holds so far.</summary>
    public static GhostCues Build(Transform canvas)
    {
        var root = UiBuild.Stretch(canvas, "Race");
        var cues = root.GameObject.AddComponent<GhostCues>();
        cues.bestLine = Banner(root.Transform, "Best run", new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(520f, 76f), 44f, 1f, "#7A2E58CC");

        // Under the success panel's Continue button, at the bottom: what the level paid sits above the button.
        cues.finishLine = Banner(root.Transform, "Race result", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(900f, 90f), 52f, 4f, "#2E4A7AE6");
        return cues;
    }

    protected override void OnEnable()
    {
        _subscriptions.AddAll();
        GhostRace.Finished += _onFinished;
    }

    protected override void OnDisable()
    {
        _subscriptions.RemoveAll();
        GhostRace.Finished -= _onFinished;
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        if (finishLine.Exists())
        {
            finishLine.Hide();
        }

        var source = GhostRace.Source;
        if (source is null)
        {
            return;
        }

        var index = e.CurrentLevelIndexAfterLoad;
        if (bestLine.Exists() && source.BestOf(index) is { } best)
        {
            bestLine.Show(BestPrefix + best.Money.ToString(CultureInfo.InvariantCulture));
        }

        if (source.GhostFor(index) is { } track && PrefabLevelLoader.Instance.CurrentLevelRuntime is { } level && level.Exists()
            && level.GetComponent<LevelBehaviour>() is { } root && root.player.Exists())
        {
            GhostHand.Create(level.Transform, root.player, track);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ghosts: level {index + 1} is raced against a run of ${track.Money} in {track.Seconds:0.00} s."));
        }
    }

    private void OnFinished(string line)
    {
        if (finishLine.Exists())
        {
            finishLine.Show(line);
        }
    }

    /// <summary>A line of text on a pill of <paramref name="color"/>, hidden until shown, as the level card is.</summary>
    private static TimedBanner Banner(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, float hold, string color)
    {
        var rect = UiBuild.Rect(parent, name, anchor, position, size);
        UiBuild.Image(rect, color);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var banner = rect.GameObject.AddComponent<TimedBanner>();
        banner.group = group;
        banner.text = UiBuild.Text(UiBuild.Stretch(rect.Transform, "Text"), string.Empty, fontSize, "#FFFFFF");
        banner.holdDuration = hold;
        return banner;
    }
}
