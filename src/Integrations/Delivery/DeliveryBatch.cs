using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// One request's worth of entries on its way to the receiver, and what came back. The main thread fills it and hands
/// it over; the sender's thread writes the results and then signals <see cref="Operation"/>; the main thread reads
/// the results in the completion phase that follows. Neither side touches it while the other owns it.
/// </summary>
internal sealed class DeliveryBatch
{
    public DeliveryBatch(string service, OutboxEntry[] entries, AsyncOperation operation)
    {
        Service = service;
        Entries = entries;
        Outcomes = new EntryOutcome[entries.Length];
        Operation = operation;
    }

    public string Service { get; }

    /// <summary>The entries offered, oldest first; those past <see cref="Included"/> did not fit and were not sent.</summary>
    public OutboxEntry[] Entries { get; }

    public AsyncOperation Operation { get; }

    /// <summary>Per entry offered: what became of it.</summary>
    public EntryOutcome[] Outcomes { get; }

    /// <summary>How many entries, from the first, went into the request.</summary>
    public int Included { get; set; }

    /// <summary>What the request as a whole came to.</summary>
    public BatchResult Result { get; set; }

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; set; }

    /// <summary>How long the receiver asked us to wait (429 and 503 with Retry-After); null when it did not say.</summary>
    public TimeSpan? RetryAfter { get; set; }

    /// <summary>What went wrong, for the log and the failure callbacks; empty when nothing did.</summary>
    public string Message { get; set; } = string.Empty;

    /// <summary>
    /// The start of the receiver's answer, credentials masked, for the log only (once per run of failures): the
    /// failure callbacks get <see cref="Message"/> alone, so the answer is not written again for every entry.
    /// </summary>
    public string Detail { get; set; } = string.Empty;

    /// <summary>The records the receiver accepted the request with but refused (its partial-success answer).</summary>
    public long Rejected { get; set; }

    /// <summary>The receiver's explanation of <see cref="Rejected"/>, when it gave one.</summary>
    public string RejectionMessage { get; set; } = string.Empty;

    /// <summary>True when a failure comes from the settings (a wrong address or credentials) rather than the entries.</summary>
    public bool ConfigurationProblem { get; set; }
}
