using System.Globalization;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tools;

/// <summary>A level of the balance report and the runs of it that a worker answered for.</summary>
internal sealed record LevelRow(SurveyedLevel Level, List<TrialOutcome> Outcomes)
{
    public IEnumerable<TrialResult> Results => Outcomes.Where(static o => o.Result is not null).Select(static o => o.Result!);

    public int Completed => Outcomes.Count(static o => o.Completed);

    /// <summary>Runs that completed the level, of all runs; 0 when there were none.</summary>
    public double CompletionRate => Outcomes.Count == 0 ? 0 : (double)Completed / Outcomes.Count;

    public double[] Values(Func<TrialResult, double> figure) => Results.Select(figure).ToArray();

    /// <summary>The median over the seeds; null when no run measured it.</summary>
    public double? Median(Func<TrialResult, double> figure)
    {
        var values = Values(figure).Order().ToArray();
        return values.Length == 0 ? null : Quantiles.Of(values, 0.5);
    }

    public double? Min(Func<TrialResult, double> figure) => Results.Any() ? Values(figure).Min() : null;

    public double? Max(Func<TrialResult, double> figure) => Results.Any() ? Values(figure).Max() : null;

    /// <summary>"13 (11–15)": the median over the seeds with the lowest and highest.</summary>
    public string Figure(Func<TrialResult, double> figure, string format = "0.#")
    {
        var values = Values(figure).Order().ToArray();
        if (values.Length == 0)
        {
            return "–";
        }

        var c = CultureInfo.InvariantCulture;
        var median = Quantiles.Of(values, 0.5).ToString(format, c);
        return values[0] == values[^1] ? median : $"{median} ({values[0].ToString(format, c)}–{values[^1].ToString(format, c)})";
    }

    public string Kinds()
    {
        var results = Results.ToList();
        if (results.Count == 0)
        {
            return "no run measured it";
        }

        var kinds = results.SelectMany(static t => t.Kinds.Keys).Distinct().Order();
        return string.Join(", ", kinds.Select(k =>
        {
            var placed = results.Max(t => t.Kinds.GetValueOrDefault(k).Placed);
            var met = results.Average(t => (double)t.Kinds.GetValueOrDefault(k).Met);
            return string.Create(CultureInfo.InvariantCulture, $"{k} {met:0.#}/{placed}");
        }));
    }

    /// <summary>
    /// Per obstacle of the layout (and −1 for losses no obstacle was found for): the cones lost to it per run on
    /// average, the median, and in how many runs it took any. Obstacles that never took a cone are included, at 0.
    /// </summary>
    public List<PlacementLoss> Losses()
    {
        var results = Results.ToList();
        var losses = new List<PlacementLoss>();
        if (results.Count == 0)
        {
            return losses;
        }

        var placements = new SortedSet<int>(results.SelectMany(static r => r.LostBy.Keys));
        for (var i = 0; i < Level.Placements.Length; i++)
        {
            if (Level.Placements[i].kind is PlacementKind.Barrier or PlacementKind.RollingPin)
            {
                placements.Add(i);
            }
        }

        foreach (var placement in placements)
        {
            var counts = results.Select(r => (double)r.LostBy.GetValueOrDefault(placement)).Order().ToArray();
            var piece = placement >= 0 && placement < Level.Placements.Length ? Level.Placements[placement] : null;
            losses.Add(new PlacementLoss(placement, piece, counts.Average(), Quantiles.Of(counts, 0.5), counts.Count(static n => n > 0), counts.Length));
        }

        return losses;
    }
}
