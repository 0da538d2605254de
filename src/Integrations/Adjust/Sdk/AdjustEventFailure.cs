namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the event-failure callback receives: an upload of a tracked event failed.</summary>
public sealed class AdjustEventFailure
{
    public string? Message { get; init; }

    public string? Timestamp { get; init; }

    public string? Adid { get; init; }

    public string? EventToken { get; init; }

    public string? CallbackId { get; init; }

    /// <summary>True when the event stays queued and goes up with a later attempt; false when it is lost.</summary>
    public bool WillRetry { get; init; }
}
