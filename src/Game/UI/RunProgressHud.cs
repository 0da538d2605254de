using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The strip at the top of the screen during a run: "Level n" (the number the player sees, which counts every level
/// completed in this installation: see <see cref="Core.PlayerProgress"/>) and a bar that fills as
/// the player nears the finish line. Near the finish the strip slides up off the screen, so that it does not hide
/// the finish banner as the banner passes under the top of the screen, nor the ending behind it. It slides rather
/// than fades: a half-clear strip would let the world's labels behind it run through its text.
/// </summary>
public sealed class RunProgressHud : Component
{
    private const string LevelPrefix = "Level ";

    public TextLabel levelText = null!;

    /// <summary>The bar's fill; its maximum anchor's x is the share of the track covered.</summary>
    public RectTransform fill = null!;

    public PlayerController player = null!;

    public Transform finishLine = null!;

    /// <summary>The whole strip, slid away and then hidden; none keeps it shown to the end.</summary>
    public CanvasGroup? group;

    /// <summary>Distance to the finish line at which the strip starts to slide away.</summary>
    public float fadeStartDistance = 42f;

    /// <summary>Distance to the finish line at which the strip is gone.</summary>
    public float fadeEndDistance = 30f;

    private int _shownNumber = int.MinValue;
    private float _startZ;
    private Vector2 _restPosition;
    private float _shown = -1f;
    private RectTransform? _strip;

    protected override void Start()
    {
        _startZ = player.Transform.Position.Z;
        if (group is not null)
        {
            _strip = group.GetComponent<RectTransform>();
            _restPosition = _strip!.AnchoredPosition;
        }
    }

    protected override void LateUpdate()
    {
        var number = Core.PlayerProgress.ShownLevelNumber;
        if (number != _shownNumber && number > 0)
        {
            _shownNumber = number;
            levelText.SetNumber(number, LevelPrefix);
        }

        var length = finishLine.Position.Z - _startZ;
        var share = length > 0f ? Math.Clamp((player.Transform.Position.Z - _startZ) / length, 0f, 1f) : 1f;
        var max = fill.AnchorMax;
        if (max.X != share)
        {
            fill.AnchorMax = new Vector2(share, max.Y);
        }

        if (group is not null && _strip is not null)
        {
            var toFinish = finishLine.Position.Z - player.Transform.Position.Z;
            var span = fadeStartDistance - fadeEndDistance;
            var shown = span > 0f ? Math.Clamp((toFinish - fadeEndDistance) / span, 0f, 1f) : 1f;
            if (shown != _shown)
            {
                _shown = shown;
                var rect = _strip;

                // From its place down from the top edge to just above it: its own height plus where it rests.
                var away = _restPosition.Y + (rect.SizeDelta.Y * 0.5f) + 10f;
                rect.AnchoredPosition = new Vector2(_restPosition.X, _restPosition.Y - ((1f - shown) * away));
                group.Alpha = shown > 0f ? 1f : 0f;
            }
        }
    }
}
