using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Orrery.Common.LevelManagement;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The strip at the top of the screen during a run: "Level n" (the level index plus one) and a bar that fills as
/// the player nears the finish line.
/// </summary>
public sealed class RunProgressHud : Component
{
    private const string LevelPrefix = "Level ";

    public TextLabel levelText = null!;

    /// <summary>The bar's fill; its maximum anchor's x is the share of the track covered.</summary>
    public RectTransform fill = null!;

    public PlayerController player = null!;

    public Transform finishLine = null!;

    private int _shownIndex = int.MinValue;
    private float _startZ;

    protected override void Start() => _startZ = player.Transform.Position.Z;

    protected override void LateUpdate()
    {
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        var index = loader?.CurrentLevelIndex ?? -1;
        if (index != _shownIndex && index >= 0)
        {
            _shownIndex = index;
            levelText.SetNumber(index + 1, LevelPrefix);
        }

        var length = finishLine.Position.Z - _startZ;
        var share = length > 0f ? Math.Clamp((player.Transform.Position.Z - _startZ) / length, 0f, 1f) : 1f;
        var max = fill.AnchorMax;
        if (max.X != share)
        {
            fill.AnchorMax = new Vector2(share, max.Y);
        }
    }
}
