using System.Diagnostics;
using System.Globalization;
using System.Text;
using Scoopfall.Charts;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// --report DIR: every level played by the bot on K seeds in child processes, and DIR/report.md with a table per
/// level (completion, time, cones, money, the pieces met) and charts of the money, the cones and the unlockables'
/// progress over the levels.
/// </summary>
internal static class BalanceReport
{
    public const int DefaultSeeds = 16;

    /// <summary>The wall time the report aims for on a 15-core machine with the shipped 12 levels and 16 seeds.</summary>
    public const double TargetSeconds = 20;

    public const string MoneyChart = "money.png";
    public const string ConesChart = "cones.png";
    public const string TimeChart = "time.png";
    public const string ProgressChart = "progress.png";

    public static int Run(GameOptions options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var dir = options.ReportDir!;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the report folder '{dir}' cannot be created ({ex.Message}). Choose another with --report.");
            return ExitStatus.BadInput;
        }

        var survey = ContentSurvey.Take(options.AssetsDir);
        if (survey.Problems.Count > 0)
        {
            foreach (var problem in survey.Problems)
            {
                Console.Error.WriteLine("scoopfall: " + problem);
            }

            return ExitStatus.BadInput;
        }

        if (!ContentCheck.TrySelectLevels(survey, options.Level, out var levels, out var error))
        {
            Console.Error.WriteLine("scoopfall: " + error);
            return ExitStatus.BadInput;
        }

        var seeds = options.Seeds > 0 ? options.Seeds : DefaultSeeds;
        var profile = options.Profile ?? BotProfile.Careful;
        var trials = new List<TrialPlan>();
        foreach (var level in levels)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                // The explorer's runs share out the pieces among the seeds, as the content check's do.
                trials.Add(new TrialPlan(level.Number, seed, profile, profile == BotProfile.Explorer ? Math.Max(options.Explore, seeds) : 0));
            }
        }

        var pool = new TrialPool(options.AssetsDir);
        var outcomes = pool.Run(trials, new ProgressBar("playing").Report);
        var played = clock.Elapsed;
        var rows = levels.Select(l => new LevelRow(l, outcomes.Where(o => o.Plan.Level == l.Number).ToList())).ToList();
        DrawCharts(dir, survey, rows);
        var path = Path.Combine(dir, "report.md");
        File.WriteAllText(path, Markdown(survey, rows, profile, seeds, pool.Workers, played));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {path} ({trials.Count} runs on {pool.Workers} cores in {played.TotalSeconds:0.0} s)."));
        return ExitStatus.Clean;
    }

    private static void DrawCharts(string dir, ContentSurvey survey, List<LevelRow> rows)
    {
        var labels = rows.Select(static r => r.Level.Number.ToString(CultureInfo.InvariantCulture)).ToList();
        ReportCharts.Spread(Path.Combine(dir, MoneyChart), "Money per level over the seeds", "money", labels, [new SpreadSeries("money", rows.Select(static r => r.Values(static t => t.Money)).ToList())]);
        ReportCharts.Spread(
            Path.Combine(dir, ConesChart),
            "Cones per level over the seeds",
            "cones",
            labels,
            [
                new SpreadSeries("collected", rows.Select(static r => r.Values(static t => t.Collected)).ToList()),
                new SpreadSeries("lost", rows.Select(static r => r.Values(static t => t.Lost)).ToList()),
                new SpreadSeries("sold", rows.Select(static r => r.Values(static t => t.Sold)).ToList()),
            ]);
        ReportCharts.Spread(Path.Combine(dir, TimeChart), "Time to complete each level over the seeds", "seconds", labels, [new SpreadSeries("seconds", rows.Select(static r => r.Values(static t => t.Seconds)).ToList())]);
        var spans = survey.Unlockables.Select(static u => new UnlockableSpan(u.unlockableName, u.startLevelIndex + 1, u.finalLevelIndex + 1)).ToList();
        ReportCharts.Progress(Path.Combine(dir, ProgressChart), "Progress towards the next unlockable after each level", labels, rows.Select(r => 100.0 * survey.ProgressAfter(r.Level.Number)).ToList(), spans);
    }

    private static string Markdown(ContentSurvey survey, List<LevelRow> rows, BotProfile profile, int seeds, int workers, TimeSpan played)
    {
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        var runs = rows.Sum(static r => r.Outcomes.Count);
        var completed = rows.Sum(static r => r.Outcomes.Count(static o => o.Completed));
        var atTarget = rows.Count == 12 && seeds == 16 && workers == 15;
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine(c, $"The {BotProfiles.Name(profile)} bot played {rows.Count} levels on {seeds} seeds each: {runs} runs in child processes on {workers} cores, {played.TotalSeconds:0.0} s of wall time. {completed} of {runs} runs completed their level.").AppendLine();
        md.AppendLine(ProfileNote(profile)).AppendLine();
        md.AppendLine(c, $"Target: 12 levels × 16 seeds in under {TargetSeconds:0} s of wall time on a 15-core machine. {(atTarget ? (played.TotalSeconds < TargetSeconds ? "This run meets it." : "This run misses it.") : $"This run is not that case ({rows.Count} levels × {seeds} seeds on {workers} cores), so it does not measure it.")}").AppendLine();
        md.AppendLine("Figures are the median over the seeds, with the lowest and highest in brackets. Time is simulated seconds from the level being in place to its completion. Collected counts pick-ups (a cone knocked off and picked up again counts twice); lost are cones knocked off before the finish line; sold went onto sell bands; customers are the cones handed to arms, on the track and past the finish.").AppendLine();
        md.AppendLine("| level | completed | time (s) | collected | lost | sold | customers | money | bar after |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            md.AppendLine(c, $"| {r.Level.Number} {Escape(r.Level.Title)} | {r.Outcomes.Count(static o => o.Completed)}/{r.Outcomes.Count} | {r.Figure(static t => t.Seconds, "0.0")} | {r.Figure(static t => t.Collected)} | {r.Figure(static t => t.Lost)} | {r.Figure(static t => t.Sold)} | {r.Figure(static t => t.Customers)} | {r.Figure(static t => t.Money)} | {100 * survey.ProgressAfter(r.Level.Number):0} % |");
        }

        md.AppendLine().AppendLine("## Pieces met").AppendLine();
        md.AppendLine("Per level, each kind of piece it places: how many of them the bot touched, on average over the seeds, of how many placed.").AppendLine();
        foreach (var r in rows)
        {
            md.AppendLine(c, $"- **{r.Level.Number} {Escape(r.Level.Title)}**: {r.Kinds()}");
        }

        var failures = rows.SelectMany(static r => r.Outcomes).Where(static o => !o.Completed).ToList();
        if (failures.Count > 0)
        {
            md.AppendLine().AppendLine("## Runs that did not complete their level").AppendLine();
            foreach (var o in failures)
            {
                md.AppendLine(c, $"- level {o.Plan.Level}, seed {o.Plan.Seed}: {(o.Problem.Length > 0 ? o.Problem : "the bot did not reach the end of the level within the run's time")}");
            }
        }

        md.AppendLine().AppendLine("## Charts").AppendLine();
        md.AppendLine("Boxes span the middle half of the seeds with a line at the median; whiskers reach the lowest and highest value.").AppendLine();
        md.AppendLine(c, $"![Money per level]({MoneyChart})").AppendLine();
        md.AppendLine(c, $"![Cones per level]({ConesChart})").AppendLine();
        md.AppendLine(c, $"![Time per level]({TimeChart})").AppendLine();
        md.AppendLine(c, $"![Progress towards the next unlockable]({ProgressChart})").AppendLine();
        return md.ToString();
    }

    private static string ProfileNote(BotProfile profile) => profile switch
    {
        BotProfile.Careful => "Profile careful: the bot plays as a player would, taking cones and gates, steering around obstacles, customers and the dog, and selling once its chain is long; the money and the losses are a player's.",
        BotProfile.Explorer => "Profile explorer: the bot seeks every piece, obstacles and customers too; the figures show coverage, not what a player earns or loses.",
        _ => "Profile sampler: the bot plays well but seeks out every kind of piece once per level, hazards too; its losses are higher than a player's.",
    };

    private static string Escape(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>A level and the runs of it.</summary>
    private sealed record LevelRow(SurveyedLevel Level, List<TrialOutcome> Outcomes)
    {
        private IEnumerable<TrialResult> Results => Outcomes.Where(static o => o.Result is not null).Select(static o => o.Result!);

        public double[] Values(Func<TrialResult, double> figure) => Results.Select(figure).ToArray();

        /// <summary>"13 (11–15)": the median over the seeds with the lowest and highest.</summary>
        public string Figure(Func<TrialResult, double> figure, string format = "0.#")
        {
            var values = Values(figure).Order().ToArray();
            if (values.Length == 0)
            {
                return "–";
            }

            var c = CultureInfo.InvariantCulture;
            var median = ReportCharts.Quantile(values, 0.5).ToString(format, c);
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
    }
}
