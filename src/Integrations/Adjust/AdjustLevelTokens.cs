using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Integrations.Adjust;

/// <summary>The four event tokens of one level, as configured in the attribution service's dashboard.</summary>
[Serializable]
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public readonly record struct AdjustLevelTokens
{
    [SerializeField]
    private readonly string? startEventToken;

    [SerializeField]
    private readonly string? restartEventToken;

    [SerializeField]
    private readonly string? completeEventToken;

    [SerializeField]
    private readonly string? failEventToken;

    /// <summary>The four tokens of one level, in the order start, restart, complete, fail.</summary>
    public AdjustLevelTokens(string startEventToken, string restartEventToken, string completeEventToken, string failEventToken)
    {
        this.startEventToken = startEventToken;
        this.restartEventToken = restartEventToken;
        this.completeEventToken = completeEventToken;
        this.failEventToken = failEventToken;
    }

    /// <summary>Sent when the level has been loaded as a new level.</summary>
    public string StartEventToken => startEventToken ?? string.Empty;

    /// <summary>Sent when the same level has been loaded again.</summary>
    public string RestartEventToken => restartEventToken ?? string.Empty;

    /// <summary>Sent when the level was completed with success.</summary>
    public string CompleteEventToken => completeEventToken ?? string.Empty;

    /// <summary>Sent when the level was completed with failure.</summary>
    public string FailEventToken => failEventToken ?? string.Empty;
}
