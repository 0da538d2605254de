using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// On the camera rig: moves to a high view at the finish line and to a wider, tilted view at the money stack.
/// Positions and rotations are in the rig parent's space.
/// </summary>
public sealed class CameraController : Component
{
    public static readonly Vector3 FinishPosition = new(0f, 25f, -27f);
    public static readonly Vector3 MoneyStackPosition = new(0f, 10f, -30f);
    public static readonly Vector3 MoneyStackEulerAngles = new(30f, 0f, 0f);

    private readonly EventListener<FinishReachedEvent> _onFinishReached;
    private readonly EventListener<MoneyStackReachedEvent> _onMoneyStackReached;

    public CameraController()
    {
        _onFinishReached = OnFinishReached;
        _onMoneyStackReached = OnMoneyStackReached;
    }

    protected override void OnEnable()
    {
        EventBus<FinishReachedEvent>.AddListener(_onFinishReached);
        EventBus<MoneyStackReachedEvent>.AddListener(_onMoneyStackReached);
    }

    protected override void OnDisable()
    {
        EventBus<FinishReachedEvent>.RemoveListener(_onFinishReached);
        EventBus<MoneyStackReachedEvent>.RemoveListener(_onMoneyStackReached);
    }

    public void OnFinishReached(object sender, FinishReachedEvent e) => Transform.TweenLocalMove(FinishPosition, 0.3f);

    public void OnMoneyStackReached(object sender, MoneyStackReachedEvent e)
    {
        Transform.TweenLocalMove(MoneyStackPosition, 0.5f);
        Transform.TweenLocalRotate(MoneyStackEulerAngles, 0.5f, RotateMode.ShortestPath);
    }
}
