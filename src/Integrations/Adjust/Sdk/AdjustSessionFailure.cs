namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-failure callback receives: an upload of the session failed.</summary>
public sealed class AdjustSessionFailure
{
    /// <summary>What the service or the layer said about the failure.</summary>
    public string? Message { get; init; }

    /// <summary>When the upload failed, ISO 8601 in UTC.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }

    /// <summary>True when the session stays queued and goes up with a later attempt.</summary>
    public bool WillRetry { get; init; }
}
