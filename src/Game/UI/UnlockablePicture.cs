using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Game.UI;

/// <summary>
/// On the level canvas, beside the progress bar: shows the reward the bar fills towards. The bar's own image
/// carries the reward's picture in colour and the part still to fill its grey silhouette, so the picture fills
/// as the bar does; the name goes under it. The reward is the one the bar measures against: the last unlockable,
/// in list order, that starts below the level just played. A full bar pops the picture and names it unlocked.
/// </summary>
public sealed class UnlockablePicture : Component
{
    private const float PopScale = 1.18f;
    private const float PopUp = 0.15f;
    private const float PopDown = 0.3f;
    private const string UnlockedTitle = "UNLOCKED!";

    /// <summary>The colour picture (the bar's parent).</summary>
    public Image picture = null!;

    /// <summary>What is still to fill (the bar itself).</summary>
    public Image silhouette = null!;

    public TextLabel nameText = null!;

    public TextLabel title = null!;

    private readonly EventListener<LevelCanvasActivatedEvent> _onCanvasActivated;
    private readonly EventListener<LevelProgressAnimationDoneEvent> _onProgressDone;
    private readonly Action _settle;

    public UnlockablePicture()
    {
        _onCanvasActivated = OnCanvasActivated;
        _onProgressDone = OnProgressDone;
        _settle = () => picture.Transform.TweenScale(1f, PopDown);
    }

    /// <summary>The reward shown, or none when no unlockable starts below the level just played.</summary>
    public Unlockable? Shown { get; private set; }

    protected override void OnEnable()
    {
        EventBus<LevelCanvasActivatedEvent>.AddListener(_onCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.AddListener(_onProgressDone);
    }

    protected override void OnDisable()
    {
        EventBus<LevelCanvasActivatedEvent>.RemoveListener(_onCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.RemoveListener(_onProgressDone);
    }

    /// <summary>The unlockable the bar measures against at <paramref name="levelIndex"/>, or none.</summary>
    public static Unlockable? Current(int levelIndex)
    {
        Unlockable? found = null;
        var unlockables = ProgressDatabase.Instance.Unlockables;
        for (var i = 0; i < unlockables.Count; i++)
        {
            if (unlockables[i].startLevelIndex < levelIndex)
            {
                found = unlockables[i];
            }
        }

        return found;
    }

    private void OnCanvasActivated(object sender, LevelCanvasActivatedEvent e)
    {
        var shown = Current(LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex);
        Shown = shown;
        picture.Texture = shown?.picture ?? string.Empty;
        silhouette.Texture = shown?.silhouette ?? string.Empty;
        nameText.Text = shown?.unlockableName ?? string.Empty;
    }

    private void OnProgressDone(object sender, LevelProgressAnimationDoneEvent e)
    {
        if (Shown is null || silhouette.RectTransform.AnchorMin.Y < 1f)
        {
            return;
        }

        title.Text = UnlockedTitle;
        picture.Transform.TweenScale(new Vector3(PopScale, PopScale, 1f), PopUp).OnComplete(_settle);
    }
}
