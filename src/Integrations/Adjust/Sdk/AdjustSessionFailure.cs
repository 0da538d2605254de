namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the session-failure callback receives: an upload of the session failed.</summary>
public sealed class AdjustSessionFailure
{
    public string? Message { get; init; }

    public string? Timestamp { get; init; }

    public string? Adid { get; init; }

    public bool WillRetry { get; init; }
}
