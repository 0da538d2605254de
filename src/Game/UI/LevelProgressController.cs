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
/// The end-of-level bar toward the next unlockable: its minimum anchor's y is the progress fraction. It fills when
/// the level canvas shows, keeps a percentage label in step, and spins the background when it ends above 90 %.
/// </summary>
public sealed class LevelProgressController : Component
{
    private const float FillDelay = 0.5f;
    private const float FillDuration = 0.5f;
    private const float SpinThreshold = 0.9f;
    private const float SpinDuration = 2f;
    private const string PercentSuffix = "%";

    public RectTransform targetRectTransform = null!;

    /// <summary>Optional: without a label the bar is not animated and the animation counts as done at once.</summary>
    public TextLabel? progressText;

    public Image background = null!;

    private readonly EventListener<LevelCanvasActivatedEvent> _onLevelCanvasActivated;
    private readonly EventListener<LevelProgressAnimationDoneEvent> _onProgressAnimationDone;
    private readonly Action _emitAnimationDone;
    private readonly Func<Vector2> _getAnchorMin;
    private readonly Action<Vector2> _setAnchorMin;

    public LevelProgressController()
    {
        _onLevelCanvasActivated = OnLevelCanvasActivated;
        _onProgressAnimationDone = OnProgressAnimationDone;
        _emitAnimationDone = EmitAnimationDone;
        _getAnchorMin = () => targetRectTransform.AnchorMin;
        _setAnchorMin = value => targetRectTransform.AnchorMin = value;
    }

    protected override void OnEnable()
    {
        EventBus<LevelCanvasActivatedEvent>.AddListener(_onLevelCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.AddListener(_onProgressAnimationDone);
    }

    protected override void OnDisable()
    {
        EventBus<LevelCanvasActivatedEvent>.RemoveListener(_onLevelCanvasActivated);
        EventBus<LevelProgressAnimationDoneEvent>.RemoveListener(_onProgressAnimationDone);
    }

    protected override void Start() => MaybeUpdateProgressText();

    protected override void Update() => MaybeUpdateProgressText();

    /// <summary>Shows the bar's fraction as a whole percentage, rounded up, so that a hair above a percent shows the next one.</summary>
    public void MaybeUpdateProgressText()
    {
        if (!progressText.Exists())
        {
            return;
        }

        // The label keeps its text while the number stays, so a resting bar costs nothing per frame.
        var percent = (int)MathF.Ceiling(targetRectTransform.AnchorMin.Y * 100f);
        progressText.SetNumber(percent, null, PercentSuffix);
    }

    public void OnLevelCanvasActivated(object sender, LevelCanvasActivatedEvent e)
    {
        if (!progressText.Exists())
        {
            EmitAnimationDone();
            return;
        }

        var y = CalculateTargetAnchorMinY();
        Tween.To(_getAnchorMin, _setAnchorMin, new Vector2(0f, y), FillDuration)
            .SetTarget(targetRectTransform)
            .SetDelay(FillDelay)
            .OnComplete(_emitAnimationDone);
    }

    /// <summary>
    /// The fraction of the way through the last unlockable (in list order) that starts below the current level.
    /// Not clamped: past the unlockable's final level it exceeds 1. With no such unlockable the bar is empty;
    /// an unlockable whose two bounds are equal counts as reached.
    /// </summary>
    public float CalculateTargetAnchorMinY() =>
        ProgressAfterLevel(LevelServiceLocator.Instance.ActiveLoader!.CurrentLevelIndex, ProgressDatabase.Instance.Unlockables);

    /// <summary>The bar's fraction at the end of the level with database index <paramref name="index"/>, by the rule above; the balance report charts it too.</summary>
    public static float ProgressAfterLevel(int index, IReadOnlyList<Unlockable> unlockables)
    {
        var found = false;
        float curMin = 0f;
        float curMax = 0f;
        for (var i = 0; i < unlockables.Count; i++)
        {
            var unlockable = unlockables[i];
            if ((float)unlockable.startLevelIndex < (float)index)
            {
                found = true;
                curMin = unlockable.startLevelIndex;
                curMax = unlockable.finalLevelIndex;
            }
        }

        if (!found)
        {
            return 0f;
        }

        if (curMax == curMin)
        {
            return 1f;
        }

        return Orrery.Common.Utility.Extensions.NormalizeRange(index, curMin, curMax);
    }

    public void OnProgressAnimationDone(object sender, LevelProgressAnimationDoneEvent e)
    {
        if (targetRectTransform.AnchorMin.Y > SpinThreshold)
        {
            background.Transform.TweenLocalRotate(new Vector3(0f, 0f, 270f), SpinDuration, RotateMode.Fast);
        }
    }

    private void EmitAnimationDone() => EventBus<LevelProgressAnimationDoneEvent>.Emit(this, default);
}
