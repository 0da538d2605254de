namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-success callback receives: the session of this start was accepted.</summary>
public sealed class AdjustSessionSuccess
{
    public string? Message { get; init; }

    public string? Timestamp { get; init; }

    public string? Adid { get; init; }
}
