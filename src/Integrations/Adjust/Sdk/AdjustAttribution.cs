namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the attribution-changed callback receives: where this install is now attributed to.</summary>
public sealed class AdjustAttribution
{
    /// <summary>The name of the tracker the install is attributed to.</summary>
    public string? TrackerName { get; init; }

    /// <summary>The token of that tracker.</summary>
    public string? TrackerToken { get; init; }

    /// <summary>The network part of the tracker's name.</summary>
    public string? Network { get; init; }

    /// <summary>The campaign part of the tracker's name.</summary>
    public string? Campaign { get; init; }

    /// <summary>The ad group part of the tracker's name.</summary>
    public string? Adgroup { get; init; }

    /// <summary>The creative part of the tracker's name.</summary>
    public string? Creative { get; init; }

    /// <summary>The click label of the tracker, if it had one.</summary>
    public string? ClickLabel { get; init; }

    /// <summary>The device's id in the service.</summary>
    public string? Adid { get; init; }

    /// <summary>How the install was paid for, when the attribution carries cost data.</summary>
    public string? CostType { get; init; }

    /// <summary>The currency of the cost, when there is one.</summary>
    public string? CostCurrency { get; init; }

    /// <summary>Absent when the attribution carries no cost data.</summary>
    public double? CostAmount { get; init; }
}
