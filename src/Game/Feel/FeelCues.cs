using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Feel;

/// <summary>
/// In the game scene, beside the sound cues and from the same events: a knock-off shakes the camera (the effect on
/// the main camera's object, below the rig that frames the run) and flashes the screen red; a gate the whole chain
/// went through shows "Perfect!". As with the sounds, a cone that leaves the hand with no reason given is knocked
/// off only before the finish line.
/// </summary>
public sealed class FeelCues : Component
{
    public const string PerfectText = "Perfect!";

    public ScreenFlash? knockOffFlash;
    public PopBanner? perfectBanner;

    private readonly EventSubscriptions _subscriptions;

    private bool _pastFinish;

    public FeelCues()
    {
        _subscriptions = new EventSubscriptions()
            .On<ConePriceChangedEvent>(OnPriceChanged)
            .On<PerfectGateEvent>(OnPerfectGate)
            .On<FinishReachedEvent>((_, _) => _pastFinish = true)
            .On<LevelLoadCompletedEvent>((_, _) => _pastFinish = false);
    }

    /// <summary>The red flash and the "Perfect!" banner, on <paramref name="canvas"/>, below whatever is added to it later.</summary>
    public static FeelCues Build(Transform canvas)
    {
        var root = UiBuild.Stretch(canvas, "Feel");
        var cues = root.GameObject.AddComponent<FeelCues>();

        var veil = UiBuild.Stretch(root.Transform, "Knock-off flash");
        cues.knockOffFlash = veil.GameObject.AddComponent<ScreenFlash>();
        cues.knockOffFlash.veil = UiBuild.Image(veil, "#FF1F3D00");

        var banner = UiBuild.Rect(root.Transform, "Perfect", new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(900f, 180f));
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var shadow = UiBuild.Stretch(banner.Transform, "Shadow");
        shadow.AnchoredPosition = new Vector2(6f, 8f);
        UiBuild.Text(shadow, PerfectText, 140f, "#7A2E58");
        UiBuild.Text(UiBuild.Stretch(banner.Transform, "Word"), PerfectText, 140f, "#FFE14D");
        cues.perfectBanner = banner.GameObject.AddComponent<PopBanner>();
        cues.perfectBanner.group = group;
        return cues;
    }

    protected override void OnEnable() => _subscriptions.AddAll();

    protected override void OnDisable() => _subscriptions.RemoveAll();

    private void OnPriceChanged(object sender, ConePriceChangedEvent e)
    {
        if (e.DeltaPrice >= 0 || e.IsSell || e.IsArm || _pastFinish)
        {
            return;
        }

        if (knockOffFlash.Exists())
        {
            knockOffFlash.Play();
        }

        var camera = Camera.Main;
        if (camera.Exists() && camera.GetComponent<BounceEffect>() is { } shake && shake.Exists())
        {
            shake.Play();
        }
    }

    private void OnPerfectGate(object sender, PerfectGateEvent e)
    {
        if (perfectBanner.Exists())
        {
            perfectBanner.Play();
        }
    }
}
