namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the event-failure callback receives: an upload of a tracked event failed.</summary>
public sealed class AdjustEventFailure
{
    /// <summary>What the service or the layer said about the failure.</summary>
    public string? Message { get; init; }

    /// <summary>When the upload failed, ISO 8601 in UTC.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }

    /// <summary>The token of the event that failed.</summary>
    public string? EventToken { get; init; }

    /// <summary>The <see cref="AdjustEvent.CallbackId"/> the event was tracked with, if any.</summary>
    public string? CallbackId { get; init; }

    /// <summary>True when the event stays queued and goes up with a later attempt; false when it is lost.</summary>
    public bool WillRetry { get; init; }
}
