namespace Tinmarsh.Orrery.Integrations.Adjust.Sdk;

/// <summary>What the attribution-changed callback receives: where this install is now attributed to.</summary>
public sealed class AdjustAttribution
{
    public string? TrackerName { get; init; }

    public string? TrackerToken { get; init; }

    public string? Network { get; init; }

    public string? Campaign { get; init; }

    public string? Adgroup { get; init; }

    public string? Creative { get; init; }

    public string? ClickLabel { get; init; }

    public string? Adid { get; init; }

    public string? CostType { get; init; }

    public string? CostCurrency { get; init; }

    /// <summary>Absent when the attribution carries no cost data.</summary>
    public double? CostAmount { get; init; }
}
