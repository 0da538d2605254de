using System.Diagnostics;
using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// The upload of one outbox. An attempt starts in the asynchronous-completion phase of a later frame, on the main
/// thread. With <see cref="AnalyticsSettings.Offline"/> on it refuses every pending entry and retries later, each
/// retry twice as far off as the last, up to about a minute. With an <see cref="AnalyticsSettings.Exporter"/> it hands
/// a bounded batch to the exporter, which sends it on another thread; the answer is applied in the completion phase
/// after it arrived, so every callback runs on the main thread. Without either, the receiving end is simulated and
/// accepts everything.
/// </summary>
internal sealed class Uploader
{
    internal const int FirstRetryFrames = 60;
    internal const int LongestRetryFrames = 3600;

    private static readonly DeliveryFailure OfflineFailure = new("offline", WillRetry: true);
    private static readonly List<Uploader> Live = [];

    private readonly Outbox _outbox;
    private readonly Action<OutboxEntry> _accepted;
    private readonly Action<OutboxEntry, DeliveryFailure> _refused;
    private readonly Action _attempt;
    private readonly Action<AsyncOperation> _answered;
    private readonly Action<AsyncOperation> _waited;
    private readonly List<OutboxEntry> _pending = [];
    private readonly List<OutboxEntry> _settled = [];
    private readonly Backoff _backoff = new();
    private int _retryFrames = FirstRetryFrames;
    private bool _scheduled;
    private DeliveryBatch? _inFlight;
    private bool _waiting;
    private bool _failing;
    private bool _refusing;

    /// <param name="accepted">Called for each entry once it is marked delivered.</param>
    /// <param name="refused">Called for each entry an attempt did not deliver, with why and whether it stays queued.</param>
    public Uploader(Outbox outbox, Action<OutboxEntry> accepted, Action<OutboxEntry, DeliveryFailure> refused)
    {
        _outbox = outbox;
        _accepted = accepted;
        _refused = refused;
        _attempt = Attempt;
        _answered = Answered;
        _waited = _ =>
        {
            _waiting = false;
            Attempt();
        };
        Live.Add(this);
    }

    static Uploader() => EngineState.RegisterReset(Live.Clear);

    /// <summary>Frames until the next retry after a refused offline attempt.</summary>
    public int RetryFrames => _retryFrames;

    /// <summary>True while a batch is with the exporter or a failed one waits for its retry.</summary>
    public bool Busy => _inFlight is not null || _waiting;

    /// <summary>
    /// Called at quit, on the main thread: waits for the batches out and sends what is still queued, until every
    /// outbox is empty, a batch fails or <paramref name="budget"/> has passed. What is left goes at the next start.
    /// </summary>
    internal static void FlushAll(TimeSpan budget)
    {
        if (AnalyticsSettings.Exporter is null || AnalyticsSettings.Offline)
        {
            return;
        }

        var deadline = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        foreach (var uploader in Live)
        {
            uploader.Flush(deadline);
        }
    }

    private void Flush(long deadline)
    {
        while (!_waiting)
        {
            if (_inFlight is null)
            {
                _outbox.CollectPending(_pending);
                if (_pending.Count == 0 || AnalyticsSettings.Exporter is not { } exporter)
                {
                    return;
                }

                SendBatch(exporter);
            }

            var batch = _inFlight!;
            while (!batch.Operation.IsSignalled)
            {
                if (Stopwatch.GetTimestamp() > deadline)
                {
                    return;
                }

                Thread.Sleep(1);
            }

            // Applied here rather than in a completion phase that will not come; the answer then also starts the
            // next batch, or the wait after a failure, which ends the flush.
            Answered(batch.Operation);
        }
    }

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

        // A batch out or a wait running ends in an attempt of its own, which takes whatever was queued meanwhile.
        if (Busy)
        {
            return;
        }

        _outbox.CollectPending(_pending);
        if (_pending.Count == 0)
        {
            return;
        }

        if (AnalyticsSettings.Offline)
        {
            foreach (var entry in _pending)
            {
                Notify(entry, OfflineFailure);
            }

            Schedule(_retryFrames);
            _retryFrames = Math.Min(_retryFrames * 2, LongestRetryFrames);
            return;
        }

        _retryFrames = FirstRetryFrames;
        if (AnalyticsSettings.Exporter is { } exporter)
        {
            SendBatch(exporter);
            return;
        }

        _outbox.MarkDelivered(_pending);
        foreach (var entry in _pending)
        {
            Notify(entry);
        }
    }

    private void SendBatch(OtlpExporter exporter)
    {
        var entries = new OutboxEntry[Math.Min(_pending.Count, OtlpExporter.MaxBatchEntries)];
        _pending.CopyTo(0, entries, 0, entries.Length);
        var operation = AsyncOperation.StartExternal();
        operation.Completed += _answered;
        _inFlight = new DeliveryBatch(_outbox.Service, entries, operation);
        exporter.Send(_inFlight);
    }

    /// <summary>The completion phase after the exporter signalled: the batch's answer becomes the outbox's state.</summary>
    private void Answered(AsyncOperation operation)
    {
        // A batch applied by the flush at quit has no second answer.
        if (_inFlight is not { } batch || batch.Operation != operation)
        {
            return;
        }

        _inFlight = null;
        var endpoint = AnalyticsSettings.Exporter?.Settings.Describe() ?? "the receiver";

        Collect(batch, EntryOutcome.Delivered);
        _outbox.MarkDelivered(_settled);
        foreach (var entry in _settled)
        {
            Notify(entry);
        }

        Collect(batch, EntryOutcome.Refused);
        if (_settled.Count > 0)
        {
            ReportRefusal(batch, endpoint);

            _outbox.Remove(_settled);
            var failure = new DeliveryFailure(batch.Result == BatchResult.Refused ? batch.Message : "refused by the receiver", WillRetry: false);
            foreach (var entry in _settled)
            {
                Notify(entry, failure);
            }
        }
        else if (batch.Result == BatchResult.Accepted && _refusing)
        {
            _refusing = false;
            Log.Info($"Analytics {_outbox.Service}: {endpoint} takes every entry of a batch again.");
        }

        if (batch.Result != BatchResult.Retry)
        {
            if (_failing)
            {
                _failing = false;
                Log.Info($"Analytics {_outbox.Service}: {endpoint} takes entries again.");
            }

            _backoff.Reset();
            Attempt();
            return;
        }

        var wait = batch.RetryAfter ?? _backoff.Next();
        ReportRetry(batch, endpoint, wait);
        Collect(batch, EntryOutcome.Pending);
        var retry = new DeliveryFailure(batch.Message, WillRetry: true);
        foreach (var entry in _settled)
        {
            Notify(entry, retry);
        }

        _waiting = true;
        var waited = AsyncOperation.StartExternal();
        waited.Completed += _waited;
        _ = Task.Delay(wait).ContinueWith(static (_, op) => ((AsyncOperation)op!).Signal(), waited, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // The first failure of a run of them is a warning, with what the receiver said; the rest only go to the log
    // file, without it, or a dead receiver floods the console and the log repeats its answer for every batch.
    private void ReportRetry(DeliveryBatch batch, string endpoint, TimeSpan wait)
    {
        if (_failing)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics {_outbox.Service}: delivery to {endpoint} failed again: {batch.Message}; the entries stay queued and go again in {OtlpExporter.Describe(wait)}."));
            return;
        }

        _failing = true;
        var said = batch.Detail.Length > 0 ? ": " + batch.Detail : string.Empty;
        var text = string.Create(CultureInfo.InvariantCulture, $"Analytics {_outbox.Service}: delivery to {endpoint} failed: {batch.Message}{said}; the entries stay queued and go again in {OtlpExporter.Describe(wait)}.");
        if (batch.ConfigurationProblem)
        {
            text += " Make sure the analytics endpoint and OTEL_EXPORTER_OTLP_HEADERS are right.";
        }

        Log.Warning(text);
    }

    // Likewise for a receiver that refuses for good: one error for a run of refused batches, then one line each in the log file.
    private void ReportRefusal(DeliveryBatch batch, string endpoint)
    {
        if (_refusing)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics {_outbox.Service}: {endpoint} refused {_settled.Count} more entries ({batch.Message}); they are dropped."));
            return;
        }

        _refusing = true;
        if (batch.Result == BatchResult.Refused)
        {
            var said = batch.Detail.Length > 0 ? ": " + batch.Detail : string.Empty;
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Analytics {_outbox.Service}: {endpoint} refused a batch of {_settled.Count} entries for good ({batch.Message}{said}); they are dropped."));
        }
        else
        {
            var why = batch.RejectionMessage.Length > 0 ? batch.RejectionMessage : "no reason given";
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Analytics {_outbox.Service}: {endpoint} accepted a batch but refused {_settled.Count} of its entries ({why}); those are dropped."));
        }
    }

    private void Collect(DeliveryBatch batch, EntryOutcome outcome)
    {
        _settled.Clear();
        for (var i = 0; i < batch.Included; i++)
        {
            if (batch.Outcomes[i] == outcome)
            {
                _settled.Add(batch.Entries[i]);
            }
        }
    }

    // One failing callback must not keep the entries after it from being reported.
    private void Notify(OutboxEntry entry)
    {
        try
        {
            _accepted(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void Notify(OutboxEntry entry, DeliveryFailure failure)
    {
        try
        {
            _refused(entry, failure);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
