using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// The player's hand: it runs forward on its own, steers sideways with the pointer and carries the chain of
/// cones. The cones report what they touch; the player decides which of them leave the chain.
/// </summary>
public sealed partial class PlayerController : Component
{
    private const double SmallestSideMove = 0.005;

    public Transform handTransform = null!;
    public Transform conesParent = null!;
    public ConeBehaviour initialCone = null!;

    /// <summary>What the hand looks like, turned over when the player climbs onto the money stack.</summary>
    public Transform handLook = null!;

    /// <summary>The money counter below the player, found on the first frame.</summary>
    [NonSerialized]
    public UpdateMoney? playerMoney;

    private readonly List<ConeBehaviour> _cones = [];
    private readonly EventListener<MoneyStackWipEvent> _onMoneyStackWip;
    private readonly Action<Vector3> _onPressed;
    private readonly Action<Vector3> _onMoved;
    private readonly Action<ConeBehaviour> _onConeObstacleReached;
    private readonly Action<ConeBehaviour, ArmBehaviour> _onConeArmReached;
    private readonly Action<ConeBehaviour, SellBandBehaviour, Collider> _onConeSellReached;

    private float _currentMoveSpeed;
    private float _pendingSideMove;
    private bool _started;
    private bool _finished;
    private bool _ended;
    private Tween _sideMovementTween;
    private InputController? _input;

    public PlayerController()
    {
        _onMoneyStackWip = OnMoneyStackWip;
        _onPressed = OnPressed;
        _onMoved = OnMoved;
        _onConeObstacleReached = OnConeObstacleReached;
        _onConeArmReached = OnConeArmReached;
        _onConeSellReached = OnConeSellReached;
    }

    /// <summary>The player's tuning, read from the game configuration at every use.</summary>
    public Configuration Config => GameConfig.Instance.Player;

    /// <summary>The chain: index 0 sits on the hand, each later cone follows the one before it.</summary>
    public IReadOnlyList<ConeBehaviour> Cones => _cones;

    public float CurrentMoveSpeed => _currentMoveSpeed;

    public bool IsStarted => _started;

    public bool IsFinished => _finished;

    public bool IsEnded => _ended;

    /// <summary>Cones that joined the chain in this level, the one the hand starts with included; a cone picked up again counts again.</summary>
    public int ConesPickedUp { get; private set; }

    /// <summary>Cones knocked off the chain in this level: the one that hit an obstacle and every cone behind it, and those behind a cone taken by an arm.</summary>
    public int ConesKnockedOff { get; private set; }

    protected override void OnEnable() => EventBus<MoneyStackWipEvent>.AddListener(_onMoneyStackWip);

    protected override void OnDisable() => EventBus<MoneyStackWipEvent>.RemoveListener(_onMoneyStackWip);

    protected override void Start()
    {
        OnConePickup(initialCone);
        EventBus<AddConeEvent>.Emit(this, new AddConeEvent(initialCone));
        playerMoney = GetComponentInChildren<UpdateMoney>();
    }

    protected override void Update()
    {
        if (!_started || _ended)
        {
            return;
        }

        Transform.Translate(new Vector3(0f, 0f, _currentMoveSpeed * Time.DeltaTime), Space.Self);
    }

    protected override void LateUpdate()
    {
        // After every Update, so that the chain starts from where this step's steering left the hand; then each cone
        // trails the one before it as already moved, so the wave down the chain does not depend on component order.
        if (_cones.Count == 0)
        {
            return;
        }

        var first = _cones[0];
        if (_started && !_ended && first.Picked && !first.Flying)
        {
            first.Transform.Position = handTransform.Position;
        }

        var dt = Time.DeltaTime;
        for (var i = 1; i < _cones.Count; i++)
        {
            _cones[i].Trail(dt);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        switch (otherObject.Tag)
        {
            case Tags.MoneyStack:
                EventBus<MoneyStackReachedEvent>.Emit(this, default);
                OnMoneyStackReached();
                break;
            case Tags.Finish:
                EventBus<FinishReachedEvent>.Emit(this, default);
                OnFinishReached();
                break;
            case Tags.Cone:
                var cone = otherObject.GetComponent<ConeBehaviour>();
                if (cone.Exists() && !cone.Picked)
                {
                    EventBus<AddConeEvent>.Emit(this, new AddConeEvent(cone));
                    OnConePickup(cone);
                }

                break;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        ConeBehaviour.ObstacleReached -= _onConeObstacleReached;
        ConeBehaviour.ArmReached -= _onConeArmReached;
        ConeBehaviour.SellReached -= _onConeSellReached;
        _sideMovementTween.Kill(complete: false);
    }

    /// <summary>Called by the game controller once the level is in place: input and the cones' reports start to arrive.</summary>
    public void OnLevelLoaded()
    {
        Subscribe();
        ConeBehaviour.ObstacleReached += _onConeObstacleReached;
        ConeBehaviour.ArmReached += _onConeArmReached;
        ConeBehaviour.SellReached += _onConeSellReached;
    }

    /// <summary>Starts receiving presses and moves; the input controller must be in the scene.</summary>
    public void Subscribe()
    {
        _input = InputController.Instance!;
        _input.Pressed += _onPressed;
        _input.Moved += _onMoved;
    }

    /// <summary>Stops receiving presses and moves; tolerates a scene without input controller (for instance while it closes).</summary>
    public void Unsubscribe()
    {
        // The controller subscribed to is the scene's instance; asking the accessor here could create a new one.
        if (!_input.Exists())
        {
            return;
        }

        _input.Pressed -= _onPressed;
        _input.Moved -= _onMoved;
    }

    /// <summary>
    /// The first press starts the run and hides the start panel; a press on a control (the start panel's
    /// buttons) or on an open screen is the control's, not the run's.
    /// </summary>
    public void OnPressed(Vector3 position)
    {
        if (_started || _finished || UiScreens.IsAnyOpen || Selectable.At(new Vector2(position.X, position.Y)) is not null)
        {
            return;
        }

        _started = true;
        UIController.Instance!.ToggleStartScreen(false);
    }

    /// <summary>
    /// Steers the hand. Moves too small to apply are kept and added to the next, so that a slow drag moves the hand
    /// as far in many small frames as in a few large ones; a move that would end outside the bounds stops at the bound.
    /// </summary>
    public void OnMoved(Vector3 delta)
    {
        if (!_started || _finished || _ended)
        {
            return;
        }

        var p = handTransform.LocalPosition;
        var dx = _pendingSideMove + (delta.X * Config.Sensitivity * Time.FixedDeltaTime);
        if (!float.IsFinite(dx))
        {
            _pendingSideMove = 0f;
            return;
        }

        if (Math.Abs((double)dx) < SmallestSideMove)
        {
            _pendingSideMove = dx;
            return;
        }

        _pendingSideMove = 0f;
        var max = MathF.Max(0f, Config.MaxSideOffset);
        var x = Math.Clamp(p.X + dx, -max, max);
        if (x != p.X)
        {
            handTransform.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    public bool IsInBounds(float x)
    {
        var max = Config.MaxSideOffset;
        return x >= -max && x <= max;
    }

    /// <summary>True while the chain is empty before the finish line; past it the finish speed holds whatever the chain holds.</summary>
    public bool IsArmEpty() => _cones.Count == 0 && !_finished;

    /// <summary>Appends a cone to the chain.</summary>
    public void OnConePickup(ConeBehaviour cone)
    {
        cone.Transform.SetParent(conesParent, worldPositionStays: true);
        if (_cones.Count == 0)
        {
            cone.Transform.LocalPosition = handTransform.LocalPosition;
        }

        cone.Pickup(_cones.Count > 0 ? _cones[^1] : null);
        _cones.Add(cone);
        ConesPickedUp++;

        var moveSpeed = Config.MoveSpeed;
        if (_currentMoveSpeed != moveSpeed && !_finished)
        {
            _currentMoveSpeed = moveSpeed;
        }
    }

    /// <summary>The cone and every cone after it jump off.</summary>
    public void OnConeObstacleReached(ConeBehaviour cone)
    {
        var i0 = IndexInChain(cone);
        if (i0 < 0)
        {
            // Cones report only while chained, so the cone and the chain disagree; nothing is changed.
            Log.Warning("PlayerController: A cone that is not in the chain reported an obstacle; ignoring it.");
            return;
        }

        for (var i = _cones.Count - 1; i >= i0; i--)
        {
            _cones[i].Release();
            _cones.RemoveAt(i);
            ConesKnockedOff++;
        }

        SlowDownIfEmpty();
    }

    /// <summary>The cone goes to the arm; every cone after it jumps off.</summary>
    public void OnConeArmReached(ConeBehaviour cone, ArmBehaviour arm)
    {
        var i0 = IndexInChain(cone);
        if (i0 < 0)
        {
            // Cones report only while chained, so the cone and the chain disagree; nothing is changed.
            Log.Warning("PlayerController: A cone that is not in the chain reported an arm; ignoring it.");
            return;
        }

        for (var i = _cones.Count - 1; i > i0; i--)
        {
            _cones[i].Release();
            _cones.RemoveAt(i);
            ConesKnockedOff++;
        }

        _cones[i0].GiveToArm(arm, _finished);
        _cones.RemoveAt(i0);
        SlowDownIfEmpty();
    }

    /// <summary>The cone is sold; the chain closes over the gap, and the cones behind it ignore that collider from now on.</summary>
    public void OnConeSellReached(ConeBehaviour cone, SellBandBehaviour sellBand, Collider sellCollider)
    {
        var i0 = IndexInChain(cone);
        if (i0 < 0)
        {
            // Cones report only while chained, so the cone and the chain disagree; nothing is changed.
            Log.Warning("PlayerController: A cone that is not in the chain reported a sell band; ignoring it.");
            return;
        }

        if (i0 + 1 < _cones.Count)
        {
            _cones[i0 + 1]._previousCone = _cones[i0]._previousCone;
        }

        _cones[i0].GiveToSellBand(sellBand);
        _cones.RemoveAt(i0);
        SlowDownIfEmpty();

        // The cone that moved up into the sold cone's place may still be sold here; the ones behind it may not.
        for (var j = i0 + 1; j < _cones.Count; j++)
        {
            _cones[j].BlacklistCollider(sellCollider);
        }
    }

    /// <summary>The finish line: input stops, the hand centres and the finish speed holds to the end. A second contact repeats it.</summary>
    public void OnFinishReached()
    {
        _finished = true;
        _sideMovementTween.Kill(complete: false);
        Unsubscribe();
        _sideMovementTween = handTransform.TweenLocalMoveX(0f, 0.05f);
        _currentMoveSpeed = Config.FinishMoveSpeed;
    }

    /// <summary>The money stack: the run ends, the player hops onto the stack and the stack starts with the money earned.</summary>
    public void OnMoneyStackReached()
    {
        if (!_started || _ended)
        {
            return;
        }

        _ended = true;
        _started = false;
        Transform.TweenMoveY(Transform.Position.Y + 0.6f, 0.1f);
        handLook.TweenLocalRotate(new Vector3(-90f, 90f, 90f), 0.5f, RotateMode.ShortestPath);
        EventBus<MoneyStackStartEvent>.Emit(this, new MoneyStackStartEvent(playerMoney!.totalMoney));
    }

    /// <summary>Rides on the newest bill of the money stack.</summary>
    public void OnMoneyStackWip(object sender, MoneyStackWipEvent e) => Transform.Position = e.NewTransform.Position + new Vector3(0f, 1f, 0f);

    private void SlowDownIfEmpty()
    {
        if (IsArmEpty())
        {
            _currentMoveSpeed = Config.EmptyHandSpeed;
        }
    }

    private int IndexInChain(ConeBehaviour cone)
    {
        for (var i = 0; i < _cones.Count; i++)
        {
            if (ReferenceEquals(_cones[i], cone))
            {
                return i;
            }
        }

        return -1;
    }
}
