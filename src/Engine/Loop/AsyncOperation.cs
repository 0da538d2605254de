using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Loop;

/// <summary>
/// Work that finishes on a later frame: it is carried out, marked done and its <see cref="Completed"/>
/// callbacks run in the asynchronous-completion phase of the frame after the one that started it.
/// Routines may yield it to wait for it.
/// </summary>
public sealed class AsyncOperation
{
    private static readonly List<AsyncOperation> Pending = [];

    private readonly Action? _work;
    private readonly bool _external;
    private volatile bool _signalled;
    private Action<AsyncOperation>? _completed;

    private AsyncOperation(Action? work, int dueFrame, bool external = false)
    {
        _work = work;
        DueFrame = dueFrame;
        _external = external;
    }

    /// <summary>
    /// True once the work has run, in the completion phase of a later frame; <see cref="Completed"/> callbacks run
    /// right after it turns true.
    /// </summary>
    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    internal int DueFrame { get; }

    /// <summary>Runs once the operation is done; a callback added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Call(value);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    /// <summary>Schedules <paramref name="work"/> for the next frame's completion phase.</summary>
    public static AsyncOperation Start(Action? work) => Start(work, framesFromNow: 1);

    /// <summary>Schedules <paramref name="work"/> for the completion phase <paramref name="framesFromNow"/> frames ahead (at least one).</summary>
    public static AsyncOperation Start(Action? work, int framesFromNow)
    {
        var op = new AsyncOperation(work, Time.FrameCount + Math.Max(1, framesFromNow));
        Pending.Add(op);
        return op;
    }

    /// <summary>
    /// An operation whose work is done elsewhere (on another thread, say): it completes in the first completion
    /// phase, a frame from now at the earliest, after <see cref="Signal"/> was called.
    /// </summary>
    public static AsyncOperation StartExternal()
    {
        var op = new AsyncOperation(null, Time.FrameCount + 1, external: true);
        Pending.Add(op);
        return op;
    }

    /// <summary>Says that the work of an operation from <see cref="StartExternal"/> is done; callable from any thread.</summary>
    public void Signal() => _signalled = true;

    /// <summary>True once <see cref="Signal"/> was called, though the operation may not have completed yet.</summary>
    public bool IsSignalled => _signalled;

    /// <summary>The completion phase: finishes every operation that is due; ones started meanwhile wait for a later frame.</summary>
    internal static void CompleteDue(int frame)
    {
        var count = Pending.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var op = Pending[i];
            if (op.DueFrame > frame || (op._external && !op._signalled))
            {
                Pending[write++] = op;
                continue;
            }

            op.Finish();
        }

        // Operations started by callbacks during this pass sit past the count that was read.
        for (var i = count; i < Pending.Count; i++)
        {
            Pending[write++] = Pending[i];
        }

        Pending.RemoveRange(write, Pending.Count - write);
    }

    private void Finish()
    {
        try
        {
            _work?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }

        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks is not null)
        {
            foreach (var d in callbacks.GetInvocationList())
            {
                Call((Action<AsyncOperation>)d);
            }
        }
    }

    private void Call(Action<AsyncOperation> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal static void Reset() => Pending.Clear();
}
