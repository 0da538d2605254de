namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-failure callback receives: an upload of the session failed.</summary>
public sealed class AdjustSessionFailure
{
    /// <summary>What the service or the layer said about the failure.</summary>
    public string? Message { get; init; }

    /// <summary>When the failure happened, in the layer's text form.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device's id in the service.</summary>
    public string? Adid { get; init; }

    /// <summary>True when the session stays queued and goes up with a later attempt.</summary>
    public bool WillRetry { get; init; }
}
