using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The simulated upload of one outbox. An attempt runs in the asynchronous-completion phase of a later frame, on the
/// main thread: it hands every pending entry to the receiving end, which accepts them all, unless
/// <see cref="AnalyticsSettings.Offline"/> is on, when it refuses them all and a retry is scheduled, each one twice
/// as far off as the last, up to about a minute.
/// </summary>
internal sealed class Uploader
{
    internal const int FirstRetryFrames = 60;
    internal const int LongestRetryFrames = 3600;

    private readonly Outbox _outbox;
    private readonly Action<OutboxEntry> _accepted;
    private readonly Action<OutboxEntry> _refused;
    private readonly Action _attempt;
    private readonly List<OutboxEntry> _pending = [];
    private int _retryFrames = FirstRetryFrames;
    private bool _scheduled;

    /// <param name="accepted">Called for each entry once it is marked delivered.</param>
    /// <param name="refused">Called for each entry an offline attempt refused; it stays pending.</param>
    public Uploader(Outbox outbox, Action<OutboxEntry> accepted, Action<OutboxEntry> refused)
    {
        _outbox = outbox;
        _accepted = accepted;
        _refused = refused;
        _attempt = Attempt;
    }

    /// <summary>Frames until the next retry after a refused attempt.</summary>
    public int RetryFrames => _retryFrames;

    /// <summary>Asks for an attempt <paramref name="framesFromNow"/> frames ahead, unless one is already on its way.</summary>
    public void Schedule(int framesFromNow = 1)
    {
        if (_scheduled)
        {
            return;
        }

        _scheduled = true;
        AsyncOperation.Start(_attempt, framesFromNow);
    }

    private void Attempt()
    {
        _scheduled = false;
        _outbox.CollectPending(_pending);
        if (_pending.Count == 0)
        {
            return;
        }

        if (AnalyticsSettings.Offline)
        {
            foreach (var entry in _pending)
            {
                Notify(_refused, entry);
            }

            Schedule(_retryFrames);
            _retryFrames = Math.Min(_retryFrames * 2, LongestRetryFrames);
            return;
        }

        _retryFrames = FirstRetryFrames;
        _outbox.MarkDelivered(_pending);
        foreach (var entry in _pending)
        {
            Notify(_accepted, entry);
        }
    }

    // One failing callback must not keep the entries after it from being reported.
    private static void Notify(Action<OutboxEntry> callback, OutboxEntry entry)
    {
        try
        {
            callback(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
