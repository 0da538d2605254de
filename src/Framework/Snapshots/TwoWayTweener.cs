using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>
/// Moves its own transform back and forth between two poses, each direction with its own settings. A new request
/// interrupts the running tween: the interrupted request's callback is dropped.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class TwoWayTweener : Component
{
    [SerializeField]
    private Snapshot firstSnapshot = new(default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One);

    [SerializeField]
    private Snapshot secondSnapshot = new(default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One);

    [SerializeField]
    private SnapshotTweenConfig toFirstTweenConfig = new();

    [SerializeField]
    private SnapshotTweenConfig toSecondTweenConfig = new();

    private Action? _markTweenEnded;

    /// <summary>The pose most recently requested.</summary>
    public enum State
    {
        First = 0,
        Second = 1,
    }

    public Snapshot FirstSnapshot
    {
        get => firstSnapshot;
        set => firstSnapshot = value;
    }

    public Snapshot SecondSnapshot
    {
        get => secondSnapshot;
        set => secondSnapshot = value;
    }

    /// <summary>Held by reference: a request uses the values the config holds at that moment.</summary>
    public SnapshotTweenConfig ToFirstTweenConfig
    {
        get => toFirstTweenConfig;
        set => toFirstTweenConfig = value;
    }

    public SnapshotTweenConfig ToSecondTweenConfig
    {
        get => toSecondTweenConfig;
        set => toSecondTweenConfig = value;
    }

    /// <summary>Changes when a tween starts, not when it ends; so a <see cref="TweenToNext"/> during a tween reverses it.</summary>
    public State CurrentState { get; set; } = State.First;

    /// <summary>The sequence most recently started; still refers to it after it ended.</summary>
    public Tween ActiveTween { get; set; }

    /// <summary>True from a request until the sequence it started reaches its end; already false inside the request's callback.</summary>
    public bool IsCurrentlyTweening { get; set; }

    public void TweenToFirst(bool completeActiveTween, Action? callback) =>
        TweenTo(State.First, FirstSnapshot, ToFirstTweenConfig, completeActiveTween, callback);

    public void TweenToSecond(bool completeActiveTween, Action? callback) =>
        TweenTo(State.Second, SecondSnapshot, ToSecondTweenConfig, completeActiveTween, callback);

    /// <summary>Toward the pose that is not the one most recently requested.</summary>
    public void TweenToNext(bool completeActiveTween, Action? callback)
    {
        switch (CurrentState)
        {
            case State.Second:
                TweenToFirst(completeActiveTween, callback);
                break;
            case State.First:
                TweenToSecond(completeActiveTween, callback);
                break;
            default:
#pragma warning disable CA2208 // The state is not an argument of this call.
                throw new ArgumentOutOfRangeException();
#pragma warning restore CA2208
        }
    }

    private void TweenTo(State state, Snapshot snapshot, SnapshotTweenConfig config, bool completeActiveTween, Action? callback)
    {
        var previous = ActiveTween;
        IsCurrentlyTweening = true;
        CurrentState = state;

        // With completion the values jump to the end; either way the callbacks appended to it do not run.
        previous.Kill(completeActiveTween);

        var sequence = new SnapshotTweenBuilder(Transform, snapshot, config).Build();
        sequence.AppendCallback(_markTweenEnded ??= () => IsCurrentlyTweening = false);
        if (callback is not null)
        {
            sequence.AppendCallback(callback);
        }

        ActiveTween = sequence.Play();
    }
}
