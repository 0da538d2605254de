namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-success callback receives: the session of this start was accepted.</summary>
public sealed class AdjustSessionSuccess
{
    /// <summary>What the service said on accepting the session.</summary>
    public string? Message { get; init; }

    /// <summary>When the session was accepted, ISO 8601 in UTC.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }
}
