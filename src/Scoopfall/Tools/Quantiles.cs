namespace Scoopfall.Tools;

/// <summary>Quantiles of the report's figures, with or without the charts in the build.</summary>
internal static class Quantiles
{
    /// <summary>The <paramref name="q"/> quantile of sorted values, interpolated between neighbours.</summary>
    public static double Of(IReadOnlyList<double> sorted, double q)
    {
        var at = q * (sorted.Count - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(sorted.Count - 1, below + 1);
        return sorted[below] + ((at - below) * (sorted[above] - sorted[below]));
    }
}
