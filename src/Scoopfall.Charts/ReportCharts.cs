/*
 * Draws three kinds of per-level chart with ScottPlot and writes each to a PNG. Every public
 * method builds its own plot, so calls share no state beyond the constant sizes and the palette,
 * and may come in any order. Levels are placed by index plus one, which keeps data, tick labels
 * and the 1-based level numbers of the records aligned. Two charts run levels along the bottom and
 * end in a shared finishing step; the strip chart runs them down the left and sets its own axes.
 */
using Scoopfall.Tools;
using ScottPlot;

namespace Scoopfall.Charts;

/// <summary>The balance report's charts, saved as PNG files.</summary>
public static class ReportCharts
{
    private const int Width = 1100;
    private const int Height = 520;

    /// <summary>
    /// Series take these in turn and wrap round after the last, so a fifth series gets the first
    /// colour again.
    /// </summary>
    private static readonly Color[] Palette = [Color.FromHex("#C2185B"), Color.FromHex("#1976D2"), Color.FromHex("#F57C00"), Color.FromHex("#388E3C")];

    /// <summary>
    /// One box per level and series: the box spans the middle half of the seeds' values with a line at the median,
    /// the whiskers reach the lowest and the highest value.
    /// </summary>
    public static void Spread(string file, string title, string yLabel, IReadOnlyList<string> levels, IReadOnlyList<SpreadSeries> series)
    {
        var plot = new Plot();
        // The series of a level share 0.8 of the unit between ticks, centred on the tick. Two
        // series give a slot of 0.4 and centres at 0.8 and 1.2 for level 1; a single one sits at
        // 1.0.
        var slot = 0.8 / Math.Max(1, series.Count);
        for (var s = 0; s < series.Count; s++)
        {
            var boxes = new List<Box>();
            for (var level = 0; level < levels.Count && level < series[s].PerLevel.Count; level++)
            {
                var values = series[s].PerLevel[level];
                // An empty array has no lowest or highest value to index; skipping it leaves a
                // gap, since positions come from the level index.
                if (values.Length == 0)
                {
                    continue;
                }

                // Sorts a copy, leaving the caller's array as it was; the whiskers read its two
                // ends.
                var sorted = values.Order().ToArray();
                boxes.Add(new Box
                {
                    Position = level + 1 - 0.4 + (slot * (s + 0.5)),
                    Width = slot * 0.8,
                    BoxMin = Quantiles.Of(sorted, 0.25),
                    BoxMax = Quantiles.Of(sorted, 0.75),
                    BoxMiddle = Quantiles.Of(sorted, 0.5),
                    WhiskerMin = sorted[0],
                    WhiskerMax = sorted[^1],
                });
            }

            var plottable = plot.Add.Boxes(boxes);
            if (series.Count > 1)
            {
                plottable.LegendText = series[s].Name;
            }

            plottable.FillColor = Palette[s % Palette.Length].WithAlpha(0.55);
            plottable.LineColor = Palette[s % Palette.Length];
        }

        Finish(plot, file, title, yLabel, levels, showLegend: series.Count > 1);
    }

    /// <summary>The end-of-level bar's fill after each level, in percent, with the unlockable each stretch fills towards.</summary>
    public static void Progress(string file, string title, IReadOnlyList<string> levels, IReadOnlyList<double> percent, IReadOnlyList<UnlockableSpan> unlockables)
    {
        var plot = new Plot();
        var xs = Enumerable.Range(1, percent.Count).Select(static x => (double)x).ToArray();
        var line = plot.Add.ScatterLine(xs, percent.ToArray(), Palette[0]);
        line.MarkerSize = 8;
        line.LineWidth = 2;
        plot.Add.HorizontalLine(100, 1, Colors.Gray, LinePattern.Dashed);
        foreach (var u in unlockables)
        {
            // The inner Max keeps the upper bound at 1 or more, because Clamp throws when its
            // minimum exceeds its maximum.
            var label = plot.Add.Text(u.Name, Math.Clamp(u.FinalLevel, 1, Math.Max(1, levels.Count)), 104);
            label.LabelFontSize = 13;
            label.LabelAlignment = Alignment.LowerCenter;
        }

        // At least 120 leaves room for the names at 104; a peak of 130 raises the top to 145.
        plot.Axes.SetLimitsY(0, Math.Max(120, percent.DefaultIfEmpty(0).Max() + 15));
        Finish(plot, file, title, "percent", levels, showLegend: false);
    }

    /// <summary>
    /// One strip per level along its track, from the start to the finish line: every obstacle as a grey tick, and
    /// where cones were lost a red disc whose area grows with the cones lost there per run, labelled with that figure.
    /// </summary>
    public static void Strip(string file, string title, IReadOnlyList<string> levels, IReadOnlyList<double> trackLengths, IReadOnlyList<StripMark> marks)
    {
        var plot = new Plot();
        for (var i = 0; i < levels.Count; i++)
        {
            // Indexed by level, so trackLengths needs an entry for each one.
            var line = plot.Add.Line(0, i + 1, trackLengths[i], i + 1);
            line.Color = Colors.LightGray;
            line.LineWidth = 6;
        }

        foreach (var mark in marks)
        {
            if (mark.LostPerRun <= 0)
            {
                var tick = plot.Add.Marker(mark.Distance, mark.Strip, MarkerShape.VerticalBar, 14, Colors.Gray);
                tick.LineWidth = 2;
                continue;
            }

            // The square root damps the growth: 1 cone lost gives size 14, 4 give 20, 9 give 26.
            plot.Add.Marker(mark.Distance, mark.Strip, MarkerShape.FilledCircle, (float)(8 + (6 * Math.Sqrt(mark.LostPerRun))), Palette[0].WithAlpha(0.75));
            var label = plot.Add.Text(mark.LostPerRun.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), mark.Distance, mark.Strip - 0.2);
            label.LabelFontSize = 12;
            label.LabelAlignment = Alignment.LowerCenter;
        }

        plot.Title(title);
        plot.XLabel("distance along the track (world units, from the start)");
        plot.YLabel("level");
        var positions = Enumerable.Range(1, levels.Count).Select(static x => (double)x).ToArray();
        plot.Axes.Left.SetTicks(positions, levels.ToArray());
        // Bottom above top turns the axis over: level 1 is the uppermost strip, and subtracting
        // 0.2 lifts a label above its disc.
        plot.Axes.SetLimitsY(levels.Count + 0.8, 0.4);
        plot.Axes.SetLimitsX(-3, trackLengths.DefaultIfEmpty(100).Max() + 5);
        // Grows by 44 pixels a level once past the usual height: 9 levels keep 520, 10 need 530.
        plot.SavePng(file, Width, Math.Max(Height, 90 + (44 * levels.Count)));
    }

    /// <summary>
    /// Leaves the Y limits alone, so a caller may set them beforehand.
    /// </summary>
    private static void Finish(Plot plot, string file, string title, string yLabel, IReadOnlyList<string> levels, bool showLegend)
    {
        plot.Title(title);
        plot.YLabel(yLabel);
        plot.XLabel("level");
        var positions = Enumerable.Range(1, levels.Count).Select(static x => (double)x).ToArray();
        plot.Axes.Bottom.SetTicks(positions, levels.ToArray());
        plot.Axes.SetLimitsX(0.4, levels.Count + 0.6);
        if (showLegend)
        {
            plot.ShowLegend(Alignment.UpperLeft);
        }

        plot.SavePng(file, Width, Height);
    }

}
