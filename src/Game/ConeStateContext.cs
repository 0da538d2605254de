using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game;

/// <summary>One topping of a cone model: its state, the object that shows it, and the event that announces it.</summary>
public sealed class ConeStateContext
{
    public ConeStateContext(ConeState state, GameObject subject, Action eventEmitter)
    {
        State = state;
        Subject = subject;
        EventEmitter = eventEmitter;
    }

    public ConeState State { get; }

    public GameObject Subject { get; }

    public Action EventEmitter { get; }

    /// <summary>
    /// Shows this topping if the model may take it. A plain model takes cream first; a topping already shown
    /// only becomes the current state again, without a second event.
    /// </summary>
    public void SetState(ref ConeState currentState, ref List<ConeState> activeStates)
    {
        if (currentState == ConeState.Cone && State != ConeState.Cream)
        {
            return;
        }

        if (!Subject.ActiveSelf)
        {
            Subject.SetActive(true);
            activeStates.Add(State);
            EventEmitter();
        }

        currentState = State;
    }

    /// <summary>Hides the topping.</summary>
    public void ResetState() => Subject.SetActive(false);

    /// <summary>Shows the topping without announcing it: the model took it over from the model before.</summary>
    public void SetAfterUpdate() => Subject.SetActive(true);
}
