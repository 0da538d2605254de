namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the event-success callback receives: the service accepted a tracked event.</summary>
public sealed class AdjustEventSuccess
{
    public string? Message { get; init; }

    /// <summary>When the upload was accepted, ISO 8601 in UTC.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }

    public string? EventToken { get; init; }

    public string? CallbackId { get; init; }
}
