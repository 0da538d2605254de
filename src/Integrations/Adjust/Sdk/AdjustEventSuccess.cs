namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the event-success callback receives: the service accepted a tracked event.</summary>
public sealed class AdjustEventSuccess
{
    /// <summary>What the service said about the event.</summary>
    public string? Message { get; init; }

    /// <summary>When the upload was accepted, ISO 8601 in UTC.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }

    /// <summary>The token of the event that was uploaded.</summary>
    public string? EventToken { get; init; }

    /// <summary>The caller's id of the event, as given when it was tracked.</summary>
    public string? CallbackId { get; init; }
}
