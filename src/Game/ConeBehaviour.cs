using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// An ice-cream cone: loose on the track, or chained to the player's hand. It keeps its price and its model,
/// trails its predecessor, reacts to the gates and the dog itself, and reports obstacles, arms and sell bands to
/// the player, which decides what leaves the chain.
/// </summary>
public sealed partial class ConeBehaviour : Component
{
    // Per second: the lag of a 0.125 s out-quad tween restarted every 1/60 s frame (a quarter of the gap closed per frame).
    internal const float TrailRate = 17.17f;
    private const float HandOverDuration = 0.2f;

    public ConeModelType coneModelType;
    public ConeModelBehaviour[] coneModels = [];

    /// <summary>The cone's price; it only grows. A template that leaves it at 0 makes it 1 at the first pick-up.</summary>
    public int priceOfCone;

    /// <summary>The end ice cream found at the "End" contact.</summary>
    [NonSerialized]
    public GameObject? endIceCream;

    /// <summary>The cone this one trails; none for the first cone of a chain and for released cones.</summary>
    [NonSerialized]
    public ConeBehaviour? _previousCone;

    // Sized when the cone is made, so that passing a sell band in play adds without growing the set.
    private readonly HashSet<Collider> _blacklistedSellColliders = new(capacity: 4);
    private readonly EventSubscriptions _subscriptions;
    private readonly Action _onKnockOffLanded;
    private readonly Action _onPunchPeak;
    private readonly Action _onPunchPeakCascading;
    private readonly Action _onArmReached;
    private readonly Action _onSellBandReached;

    private ConeModelBehaviour? _currentConeModel;
    private Tween _punchScaleTween;
    private float _punchHalfDuration;
    private ArmBehaviour? _receivingArm;
    private SellBandBehaviour? _receivingSellBand;

    static ConeBehaviour() => EngineState.RegisterReset(ResetClassCallbacks);

    public ConeBehaviour()
    {
        _subscriptions = new EventSubscriptions()
            .On<AddConeEvent>(OnConeAdded)
            .On<AddCreamToConeEvent>(OnCreamAdded)
            .On<AddCherryToConeEvent>(OnCherryAdded)
            .On<UpgradeConeEvent>(OnConeUpgraded)
            .On<AddSprinkleToConeEvent>(OnSprinkleAdded)
            .On<AddOreoToConeEvent>(OnOreoAdded)
            .On<AddOrangeToConeEvent>(OnOrangeAdded)
            .On<AddCaramelToConeEvent>(OnCaramelAdded)
            .On<AddCandyToConeEvent>(OnCandyAdded);
        _onKnockOffLanded = OnKnockOffLanded;
        _onPunchPeak = () => OnPunchPeak(cascade: false);
        _onPunchPeakCascading = () => OnPunchPeak(cascade: true);
        _onArmReached = OnArmReachedCentre;
        _onSellBandReached = OnSellBandReachedCentre;
        DestroyObject = () => Destroy(GameObject);
    }

    /// <summary>Destroys this cone's scene object; made once, for tween completions that end a cone.</summary>
    public Action DestroyObject { get; }

    /// <summary>A chained cone touched an obstacle.</summary>
    public static event Action<ConeBehaviour>? ObstacleReached;

    /// <summary>A chained cone touched an active customer arm.</summary>
    public static event Action<ConeBehaviour, ArmBehaviour>? ArmReached;

    /// <summary>A chained cone touched a sell-band collider it does not ignore.</summary>
    public static event Action<ConeBehaviour, SellBandBehaviour, Collider>? SellReached;

    /// <summary>The cone belongs to the hand: chained, or on its way somewhere from the hand.</summary>
    public bool Picked { get; set; }

    /// <summary>The cone is on its way out of the chain and ignores contacts.</summary>
    public bool Flying { get; set; }

    /// <summary>The cone was given to an arm or a sell band for good.</summary>
    public bool FinishPicked { get; set; }

    /// <summary>The cone was given to a sell band.</summary>
    public bool Sold { get; set; }

    /// <summary>The cones' tuning, read from the game configuration at every use.</summary>
    public Configuration Config => GameConfig.Instance.Cones;

    /// <summary>The model shown now.</summary>
    public ConeModelBehaviour? CurrentConeModel => _currentConeModel;

    /// <summary>The sell-band colliders this cone ignores.</summary>
    public IReadOnlySet<Collider> BlacklistedSellColliders => _blacklistedSellColliders;

    protected override void Awake()
    {
        _currentConeModel = coneModels[(int)coneModelType];
        foreach (var model in coneModels)
        {
            if (model.Exists())
            {
                model.BuildStateContexts();
            }
        }
    }

    protected override void OnEnable() => _subscriptions.AddAll();

    protected override void OnDisable() => _subscriptions.RemoveAll();

    /// <summary>
    /// Called by the player every step, in chain order after the cone before this one: the cone closes the same
    /// share of its distance to its place behind its predecessor in every second, whatever the frame rate, so a
    /// sideways move of the hand runs down the chain as a wave. The first cone is placed at the hand instead.
    /// </summary>
    public void Trail(float deltaTime)
    {
        if (!_previousCone.Exists() || !Picked || FinishPicked)
        {
            return;
        }

        var target = _previousCone.Transform.LocalPosition + new Vector3(0f, 0f, Config.distanceZ);
        var share = 1f - MathF.Exp(-TrailRate * deltaTime);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, share);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Picked || Flying || FinishPicked)
        {
            return;
        }

        var otherObject = other.GameObject;
        switch (otherObject.Tag)
        {
            case Tags.Obstacle:
                ObstacleReached?.Invoke(this);
                break;
            case Tags.Arm:
                var arm = otherObject.GetComponent<ArmBehaviour>();
                if (arm.Exists() && arm.Active)
                {
                    ArmReached?.Invoke(this, arm);
                }

                break;
            case Tags.Upgrade:
                UpgradeCone();
                break;
            case Tags.Cream:
                AddTopping(ConeState.Cream);
                break;
            case Tags.Frosting:
                AddTopping(ConeState.Frosting);
                break;
            case Tags.Cherry:
                AddTopping(ConeState.Cherry);
                break;
            case Tags.Oreo:
                AddTopping(ConeState.Oreo);
                break;
            case Tags.Orange:
                AddTopping(ConeState.Orange);
                break;
            case Tags.Caramel:
                AddTopping(ConeState.Caramel);
                break;
            case Tags.SprinkleCandy:
                AddTopping(ConeState.SprinkleCandy);
                break;
            case Tags.Sell:
                if (!_blacklistedSellColliders.Contains(other))
                {
                    var sellBand = otherObject.GetComponent<SellBandBehaviour>();
                    if (sellBand.Exists())
                    {
                        SellReached?.Invoke(this, sellBand, other);
                    }
                }

                break;
            case Tags.End:
                JumpIntoEndIceCream();
                break;
            case Tags.Dog:
                _currentConeModel!.ResetState();
                PunchScale(true);
                break;
        }
    }

    /// <summary>Called by the player: the cone joins the chain behind <paramref name="previous"/> (none for the first cone).</summary>
    public void Pickup(ConeBehaviour? previous)
    {
        _previousCone = previous;
        if (previous.Exists())
        {
            Transform.LocalPosition = previous.Transform.LocalPosition + new Vector3(0f, 0f, Config.distanceZ);
        }

        Picked = true;
        PunchScale(true);
    }

    /// <summary>
    /// The cone leaves the hand with a jump: into <paramref name="targetTransform"/> for good when one is given
    /// (a slot of the end ice cream), otherwise forward onto the track, where it lies loose once it lands.
    /// </summary>
    public void Release(Transform? targetTransform = null)
    {
        Flying = true;
        _previousCone = null;
        Tween.KillTarget(Transform, complete: false);
        Transform.SetParent(GameController.Instance!.CurrentLevelTransform, worldPositionStays: true);
        EventBus<ConePriceChangedEvent>.Emit(this, new ConePriceChangedEvent(-priceOfCone, IsArm: false, IsSell: false, IsFinish: false));

        var config = Config;

        // Both draws happen whether or not there is a target, so that a seeded run stays the same either way.
        var angle = EngineRandom.Range(0f, 360f);
        var radius = EngineRandom.Range(config.jumpVariation * 0.5f, config.jumpVariation);
        var offset = Vector3.Transform(new Vector3(0f, 0f, radius), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));

        if (targetTransform.Exists())
        {
            Transform.TweenJump(targetTransform.Position, config.endJumpPower, config.endJumpCount, config.endJumpDuration);
            return;
        }

        var end = Transform.Position + new Vector3(0f, 0f, config.jumpDistanceZ) + offset;
        Transform.TweenJump(end, config.jumpPower, config.jumpCount, config.jumpDuration).OnComplete(_onKnockOffLanded);
    }

    /// <summary>Called by the player: the cone slides into the arm's hand, which then lifts it away.</summary>
    public void GiveToArm(ArmBehaviour arm, bool isFinished)
    {
        if (arm.ArmHasCup)
        {
            return;
        }

        arm.ArmHasCup = true;
        FinishPicked = true;
        Picked = true;
        Flying = true;
        arm.Active = false;
        Transform.SetParent(arm.Center, worldPositionStays: true);
        EventBus<ConePriceChangedEvent>.Emit(this, new ConePriceChangedEvent(-priceOfCone, IsArm: true, IsSell: false, IsFinish: isFinished));
        Tween.KillTarget(Transform, complete: false);
        _receivingArm = arm;
        Transform.TweenLocalMove(Vector3.Zero, HandOverDuration).OnComplete(_onArmReached);
    }

    /// <summary>Called by the player: the cone slides onto the band, which carries it to its end.</summary>
    public void GiveToSellBand(SellBandBehaviour sellBand)
    {
        Picked = true;
        Flying = true;
        FinishPicked = true;
        Sold = true;
        Transform.SetParent(sellBand.Transform, worldPositionStays: true);
        EventBus<ConePriceChangedEvent>.Emit(this, new ConePriceChangedEvent(-priceOfCone, IsArm: false, IsSell: true, IsFinish: false));
        Tween.KillTarget(Transform, complete: false);
        _receivingSellBand = sellBand;
        Transform.TweenLocalMoveX(0f, HandOverDuration);
        Transform.TweenLocalMoveZ(0f, HandOverDuration).OnComplete(_onSellBandReached);
    }

    /// <summary>Called by the player: this cone ignores <paramref name="sellCollider"/> from now on.</summary>
    public void BlacklistCollider(Collider sellCollider) => _blacklistedSellColliders.Add(sellCollider);

    /// <summary>Moves to the next better model; a cup stays a cup.</summary>
    public void UpgradeCone()
    {
        if (coneModelType == ConeModelType.Cup)
        {
            return;
        }

        var next = coneModelType + 1;
        ChangeConeModel(next);
        EventBus<UpgradeConeEvent>.Emit(this, new UpgradeConeEvent(this, (int)next));
        PunchScale(false);
    }

    /// <summary>Shows the model of <paramref name="type"/> with the toppings of the model shown so far.</summary>
    public void ChangeConeModel(ConeModelType type)
    {
        var index = (int)type;
        if (index < 0 || index >= coneModels.Length)
        {
            return;
        }

        var old = _currentConeModel!;
        var next = coneModels[index];
        old.GameObject.SetActive(false);
        next.GameObject.SetActive(true);
        next.SetAfterUpdate(old.activeStates);
        _currentConeModel = next;
        coneModelType = type;
    }

    /// <summary>
    /// A short grow-and-shrink pulse. With <paramref name="cascade"/> the predecessor starts its own pulse when this
    /// one peaks, so the pulse runs from the touched cone toward the hand.
    /// </summary>
    public void PunchScale(bool cascade)
    {
        _punchScaleTween.Kill(complete: false);
        Transform.LocalScale = Vector3.One;
        var config = Config;
        _punchHalfDuration = 0.5f / config.punchScaleSpeed;
        _punchScaleTween = Transform.TweenScale(new Vector3(config.punchScaleAmount), _punchHalfDuration)
            .OnComplete(cascade ? _onPunchPeakCascading : _onPunchPeak);
    }

    private void OnPunchPeak(bool cascade)
    {
        if (cascade && _previousCone.Exists())
        {
            _previousCone.PunchScale(true);
        }

        // The shrink half is not kept: a later punch stops only the grow half.
        Transform.TweenScale(Vector3.One, _punchHalfDuration);
    }

    private void AddTopping(ConeState state)
    {
        // The cone pulses even when the model refuses the topping or shows it already.
        _currentConeModel!.SetState(state);
        PunchScale(true);
    }

    private void JumpIntoEndIceCream()
    {
        endIceCream = GameObject.FindWithTag(Tags.EndIceCream);
        if (!endIceCream.Exists() || endIceCream.Transform.ChildCount == 0)
        {
            // Without a slot to jump into, the cone is knocked off like at an obstacle, so the chain stays whole.
            Log.Warning("ConeBehaviour: No active object tagged \"EndIceCream\" with a child slot was found; the cone is knocked off instead.");
            ObstacleReached?.Invoke(this);
            return;
        }

        var index = EngineRandom.Range(0, endIceCream.Transform.ChildCount);
        var slot = endIceCream.Transform.GetChild(index);

        // The slot goes at the end of the frame, so its position can still be read for the jump.
        Destroy(slot.GameObject);
        Release(slot);
    }

    private void OnKnockOffLanded()
    {
        Picked = false;
        Flying = false;
    }

    private void OnArmReachedCentre()
    {
        Flying = false;
        _receivingArm?.Lift();
    }

    private void OnSellBandReachedCentre() => _receivingSellBand?.MoveSoldCone(this);

    private static void ResetClassCallbacks()
    {
        ObstacleReached = null;
        ArmReached = null;
        SellReached = null;
    }
}
