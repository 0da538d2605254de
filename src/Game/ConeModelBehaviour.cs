using Tinmarsh.Engine.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Feel;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game;

/// <summary>
/// One visual model of a cone (plain cone, fancy cone or cup) with its seven topping objects. It decides which
/// toppings show and announces each topping the first time it appears, so that the owning cone can price it.
/// A <see cref="BounceEffect"/> on the model's own object, if there is one, plays as each new topping lands.
/// </summary>
public sealed class ConeModelBehaviour : Component
{
    public GameObject cream = null!;
    public GameObject frosting = null!;
    public GameObject cherry = null!;
    public GameObject oreo = null!;
    public GameObject orange = null!;
    public GameObject caramel = null!;
    public GameObject sprinkleCandy = null!;

    /// <summary>The toppings shown, in the order they came; after a model change the new model shares this list.</summary>
    [NonSerialized]
    public List<ConeState> activeStates = [];

    private ConeState _currentState = ConeState.Cone;

    /// <summary>One context per topping state, built when the model is created; there is none for <see cref="ConeState.Cone"/>.</summary>
    public Dictionary<ConeState, ConeStateContext> StateContexts { get; } = [];

    /// <summary>The topping set last; <see cref="ConeState.Cone"/> while the model is plain.</summary>
    public ConeState CurrentState => _currentState;

    private BounceEffect? _landing;

    protected override void Awake()
    {
        BuildStateContexts();
        _landing = GetComponent<BounceEffect>();
    }

    /// <summary>
    /// Builds the contexts, once. The cone calls it for each of its models when it is made, since a hidden model
    /// wakes only when it is first shown, in play; the model's own Awake calls it too, for a model without a cone.
    /// </summary>
    public void BuildStateContexts()
    {
        if (StateContexts.Count > 0)
        {
            return;
        }

        StateContexts[ConeState.Cream] = new ConeStateContext(ConeState.Cream, cream, () => EventBus<AddCreamToConeEvent>.Emit(this, default));
        StateContexts[ConeState.Frosting] = new ConeStateContext(ConeState.Frosting, frosting, () => EventBus<AddSprinkleToConeEvent>.Emit(this, default));
        StateContexts[ConeState.Cherry] = new ConeStateContext(ConeState.Cherry, cherry, () => EventBus<AddCherryToConeEvent>.Emit(this, default));
        StateContexts[ConeState.Oreo] = new ConeStateContext(ConeState.Oreo, oreo, () => EventBus<AddOreoToConeEvent>.Emit(this, default));
        StateContexts[ConeState.Orange] = new ConeStateContext(ConeState.Orange, orange, () => EventBus<AddOrangeToConeEvent>.Emit(this, default));
        StateContexts[ConeState.Caramel] = new ConeStateContext(ConeState.Caramel, caramel, () => EventBus<AddCaramelToConeEvent>.Emit(this, default));
        StateContexts[ConeState.SprinkleCandy] = new ConeStateContext(ConeState.SprinkleCandy, sprinkleCandy, () => EventBus<AddCandyToConeEvent>.Emit(this, default));

        // Room for every topping now, so that a topping gate in play never grows the list.
        activeStates.EnsureCapacity(StateContexts.Count);
    }

    /// <summary>Called by the cone on a topping gate: shows that topping if the model may take it; the model squashes as a new one lands.</summary>
    public void SetState(ConeState wantedState)
    {
        var shown = activeStates.Count;
        StateContexts[wantedState].SetState(ref _currentState, ref activeStates);
        if (activeStates.Count > shown && _landing.Exists())
        {
            _landing.Play();
        }
    }

    /// <summary>Called by the cone when the dog licks it: every topping goes, the model is plain again.</summary>
    public void ResetState()
    {
        foreach (var context in StateContexts.Values)
        {
            context.ResetState();
        }

        activeStates.Clear();
        _currentState = ConeState.Cone;
    }

    /// <summary>
    /// Called when this model replaces the one before it: it takes over that model's toppings, always with cream,
    /// without announcing any of them, since the cone was already paid for them.
    /// </summary>
    public void SetAfterUpdate(List<ConeState> activeList)
    {
        activeStates = activeList;
        _currentState = ConeState.Cream;
        if (!activeStates.Contains(ConeState.Cream))
        {
            activeStates.Add(ConeState.Cream);
        }

        for (var i = 0; i < activeStates.Count; i++)
        {
            StateContexts[activeStates[i]].SetAfterUpdate();
        }
    }
}
