namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the event-failure callback receives: an upload of a tracked event failed.</summary>
public sealed class AdjustEventFailure
{
    /// <summary>What the service or the layer said about the failure.</summary>
    public string? Message { get; init; }

    /// <summary>When the failure happened, in the layer's text form.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device's id in the service.</summary>
    public string? Adid { get; init; }

    /// <summary>The token of the event that failed.</summary>
    public string? EventToken { get; init; }

    /// <summary>The caller's id of the event, as given when it was tracked.</summary>
    public string? CallbackId { get; init; }

    /// <summary>True when the event stays queued and goes up with a later attempt; false when it is lost.</summary>
    public bool WillRetry { get; init; }
}
