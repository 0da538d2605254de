using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// On the giant ice cream: each cone that lands in it is turned tip first into the scoop, its cream facing out,
/// so the landed cones read as treats pressed into the ice cream rather than as spikes hanging from it. A cone
/// counts as landed once its jump has moved it and then stopped. Only the look changes: where a cone lands is the jump's.
/// </summary>
public sealed class EndIceCreamLook : Component
{
    private const int MaxWaiting = 64;
    private const float TurnSeconds = 0.18f;
    private const float SinkDepth = 0.25f;

    /// <summary>The centre the cones point away from (the scoop).</summary>
    public Transform centre = null!;

    private readonly EventListener<ConePriceChangedEvent> _onPriceChanged;
    private readonly EventListener<FinishReachedEvent> _onFinish;
    private readonly List<Transform> _waiting = new(MaxWaiting);
    private readonly List<Vector3> _lastPositions = new(MaxWaiting);
    private readonly List<bool> _moved = new(MaxWaiting);
    private bool _pastFinish;

    public EndIceCreamLook()
    {
        _onPriceChanged = OnPriceChanged;
        _onFinish = (_, _) => _pastFinish = true;
    }

    protected override void OnEnable()
    {
        EventBus<ConePriceChangedEvent>.AddListener(_onPriceChanged);
        EventBus<FinishReachedEvent>.AddListener(_onFinish);
    }

    protected override void OnDisable()
    {
        EventBus<ConePriceChangedEvent>.RemoveListener(_onPriceChanged);
        EventBus<FinishReachedEvent>.RemoveListener(_onFinish);
    }

    protected override void LateUpdate()
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var cone = _waiting[i];
            if (!cone.Exists())
            {
                Forget(i);
                continue;
            }

            // Landed: it has moved since it left the hand, and this frame it did not.
            var position = cone.Position;
            if (Vector3.DistanceSquared(position, _lastPositions[i]) > 1e-8f || !_moved[i])
            {
                _moved[i] = _moved[i] || (!float.IsNaN(_lastPositions[i].X) && position != _lastPositions[i]);
                _lastPositions[i] = position;
                continue;
            }

            Settle(cone, position);
            Forget(i);
        }
    }

    private void OnPriceChanged(object sender, ConePriceChangedEvent e)
    {
        // A cone leaving the hand past the finish line for no other reason jumps into the ice cream.
        if (!_pastFinish || e.DeltaPrice >= 0 || e.IsArm || e.IsSell || sender is not ConeBehaviour cone || _waiting.Count >= MaxWaiting)
        {
            return;
        }

        _waiting.Add(cone.Transform);
        _lastPositions.Add(new Vector3(float.NaN));
        _moved.Add(false);
    }

    private void Settle(Transform cone, Vector3 position)
    {
        var outward = position - centre.Position;
        if (outward.LengthSquared() < 1e-6f)
        {
            return;
        }

        outward = Vector3.Normalize(outward);
        cone.TweenRotateQuaternion(FromUp(outward), TurnSeconds);
        cone.TweenMove(position - (outward * SinkDepth), TurnSeconds);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Cross(Vector3.UnitY, direction);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private void Forget(int index)
    {
        _waiting.RemoveAt(index);
        _lastPositions.RemoveAt(index);
        _moved.RemoveAt(index);
    }
}
