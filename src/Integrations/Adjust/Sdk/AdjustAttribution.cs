namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the attribution-changed callback receives: where this install is now attributed to.</summary>
public sealed class AdjustAttribution
{
    /// <summary>The name of the tracker the install is attributed to; "Organic" without a campaign.</summary>
    public string? TrackerName { get; init; }

    /// <summary>The token of that tracker.</summary>
    public string? TrackerToken { get; init; }

    /// <summary>The advertising network, when the install came from one.</summary>
    public string? Network { get; init; }

    /// <summary>The campaign, when the install came from one.</summary>
    public string? Campaign { get; init; }

    /// <summary>The ad group within the campaign.</summary>
    public string? Adgroup { get; init; }

    /// <summary>The creative the user saw.</summary>
    public string? Creative { get; init; }

    /// <summary>The click label set on the tracker link.</summary>
    public string? ClickLabel { get; init; }

    /// <summary>The device identifier the layer reports for this install.</summary>
    public string? Adid { get; init; }

    /// <summary>How the cost is counted (per install, per click, …), when there is cost data.</summary>
    public string? CostType { get; init; }

    /// <summary>The ISO 4217 currency of <see cref="CostAmount"/>, when there is cost data.</summary>
    public string? CostCurrency { get; init; }

    /// <summary>Absent when the attribution carries no cost data.</summary>
    public double? CostAmount { get; init; }
}
