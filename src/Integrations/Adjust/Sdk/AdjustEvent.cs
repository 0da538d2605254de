namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>One event to track, named by the event token configured for it in the service's dashboard.</summary>
public sealed class AdjustEvent
{
    /// <exception cref="ArgumentException">The token is empty: the event could never be attributed.</exception>
    public AdjustEvent(string eventToken)
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            throw new ArgumentException("An Adjust event needs an event token. Make sure the AdjustEventTokensDatabase holds all four tokens of every level.", nameof(eventToken));
        }

        EventToken = eventToken;
    }

    public string EventToken { get; }

    /// <summary>An identifier of the caller's choosing, handed back in the event's success or failure callback.</summary>
    public string? CallbackId { get; set; }
}
