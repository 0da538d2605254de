using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The looping swipe hint: fade in, move to one side, then twice as long to the other, fade out, jump back, pause.
/// Its object carries a canvas group and a rect transform as well. Destroying a level ends every tween of the game,
/// this endless one included, so whenever the hint shows without its sequence it starts it again from the beginning.
/// </summary>
public sealed class UiSwipeDemonstrator : Component
{
    public float fadeInDuration;
    public float fadeOutDuration;

    /// <summary>Duration of the first move; the second takes twice as long.</summary>
    public float moveDuration;

    public float endWaitDuration;
    public float firstMoveTargetX;
    public float secondMoveTargetX;

    private RectTransform? _rectTransform;
    private CanvasGroup? _canvasGroup;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Sequence _sequence;

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _canvasGroup.Alpha = 0f;
        var group = _canvasGroup;
        _getAlpha = () => group.Alpha;
        _setAlpha = alpha => group.Alpha = alpha;
        StartSequence();
    }

    protected override void Update()
    {
        if (!_sequence.IsActive)
        {
            // Killed with the previous level: the hand stands wherever the kill caught it.
            _canvasGroup!.Alpha = 0f;
            var moved = _rectTransform!.Transform;
            var position = moved.LocalPosition;
            moved.LocalPosition = position with { X = 0f };
            StartSequence();
        }
    }

    private void StartSequence()
    {
        var group = _canvasGroup!;
        var moved = _rectTransform!.Transform;
        _sequence = Tween.Sequence()
            .Append(Tween.To(_getAlpha!, _setAlpha!, 1f, fadeInDuration).SetTarget(group))
            .Append(moved.TweenLocalMoveX(firstMoveTargetX, moveDuration))
            .Append(moved.TweenLocalMoveX(secondMoveTargetX, 2f * moveDuration))
            .Append(Tween.To(_getAlpha!, _setAlpha!, 0f, fadeOutDuration).SetTarget(group))
            .Append(moved.TweenLocalMoveX(0f, 0f))
            .AppendInterval(endWaitDuration)
            .SetLoops(-1)
            .Play();
    }
}
