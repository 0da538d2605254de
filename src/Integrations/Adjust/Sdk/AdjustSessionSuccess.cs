namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-success callback receives: the session of this start was accepted.</summary>
public sealed class AdjustSessionSuccess
{
    /// <summary>What the service said about the session.</summary>
    public string? Message { get; init; }

    /// <summary>When the session was uploaded, in the layer's text form.</summary>
    public string? Timestamp { get; init; }

    /// <summary>The device's id in the service.</summary>
    public string? Adid { get; init; }
}
