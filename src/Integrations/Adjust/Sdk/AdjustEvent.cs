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

    /// <summary>The token of the event, as configured in the service's dashboard.</summary>
    public string EventToken { get; }

    /// <summary>An identifier of the caller's choosing, handed back in the event's success or failure callback.</summary>
    public string? CallbackId { get; set; }

    /// <summary>Pairs sent along with the event to the studio's own receiver, in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    private readonly List<KeyValuePair<string, string>> _callbackParameters = [];

    /// <summary>Adds a pair sent along with the event; a second value for the same key replaces the first.</summary>
    public void AddCallbackParameter(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        _callbackParameters.RemoveAll(p => p.Key == key);
        _callbackParameters.Add(new KeyValuePair<string, string>(key, value));
    }
}
