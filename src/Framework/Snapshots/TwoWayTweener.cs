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
        /// <summary>The first pose was requested last.</summary>
        First = 0,
        /// <summary>The second pose was requested last.</summary>
        Second = 1,
    }

    /// <summary>The pose <see cref="TweenToFirst"/> goes to; identity at the origin unless set.</summary>
    public Snapshot FirstSnapshot
    {
        get => firstSnapshot;
        set => firstSnapshot = value;
    }

    /// <summary>The pose <see cref="TweenToSecond"/> goes to; identity at the origin unless set.</summary>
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

    /// <summary>
    /// Held by reference: a request toward the second pose uses the values the config holds at that moment.
    /// </summary>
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

    /// <summary>
    /// Tweens toward the first pose; <paramref name="completeActiveTween"/> makes a running tween jump to its end
    /// first. <paramref name="callback"/> runs when this tween ends, unless a later request interrupts it.
    /// </summary>
    public void TweenToFirst(bool completeActiveTween, Action? callback) =>
        TweenTo(State.First, FirstSnapshot, ToFirstTweenConfig, completeActiveTween, callback);

    /// <summary>
    /// Tweens toward the second pose; <paramref name="completeActiveTween"/> makes a running tween jump to its end
    /// first. <paramref name="callback"/> runs when this tween ends, unless a later request interrupts it.
    /// </summary>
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
