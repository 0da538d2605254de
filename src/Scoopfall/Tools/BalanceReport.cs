using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
#if WITH_CHARTS
using Scoopfall.Charts;
#endif
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// --report DIR: every level played by the bot (careful unless --profile says otherwise) on K seeds in child
/// processes, DIR/report.md with a table per level (completion, time, cones, money, the pieces met), the money flags,
/// where cones are lost and charts, and DIR/report.json with every figure; with --against, the figures that moved.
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
    public const string LossChart = "lost.png";

    /// <summary>
    /// Whether this build draws the report's charts. The player's bundle leaves the plotting library out
    /// (<c>release/build</c> builds with <c>-p:WithCharts=false</c>); its report has every table and figure, and
    /// says where the charts come from instead.
    /// </summary>
#if WITH_CHARTS
    public static bool ChartsDrawn { get; } = true;
#else
    public static bool ChartsDrawn { get; }
#endif

    /// <summary>What a report made without the charts says in their place, and on the console.</summary>
    public const string NoChartsNote =
        "This build of the game leaves out the report's charts and the plotting library that draws them (the player's bundle is built so). "
        + "For the charts, run the report from a checkout of the repository with the .NET 10 SDK installed: dotnet run --project src/Scoopfall -- --report DIR";

    public static int Run(GameOptions options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var dir = options.ReportDir!;
        if (!TryClaimFolder(dir, out var folderLock, out var status))
        {
            return status;
        }

        using (folderLock)
        {
            return RunIn(options, dir, clock, output);
        }
    }

    /// <summary>
    /// The folder made, written to and locked before any work: a folder that cannot take the report, or one that
    /// another report is writing, is refused at once rather than after every level has been played.
    /// </summary>
    private static bool TryClaimFolder(string dir, out FolderLock? folderLock, out int status)
    {
        folderLock = null;
        status = ExitStatus.Clean;
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".report-write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the report folder '{dir}' cannot be written ({ex.Message}). Choose another with --report.");
            status = ExitStatus.BadInput;
            return false;
        }

        // The lock the game takes on its data folder: two reports into one folder would overwrite each other's files.
        if (!FolderLock.TryAcquire(dir, out folderLock, out var holder, out _))
        {
            var who = holder is { } pid ? string.Create(CultureInfo.InvariantCulture, $"process {pid}") : "another process";
            Console.Error.WriteLine($"scoopfall: the report folder '{dir}' is in use by another report ({who}). Wait for it to finish, or choose another folder with --report.");
            status = ExitStatus.InstanceRunning;
            return false;
        }

        return true;
    }

    private static int RunIn(GameOptions options, string dir, Stopwatch clock, TextWriter output)
    {
        // Read now, so that a wrong path is said before the levels are played rather than after.
        JsonObject? before = null;
        if (options.Against is { } againstPath)
        {
            if (!ReportFigures.TryRead(againstPath, out var read, out var againstError))
            {
                Console.Error.WriteLine("scoopfall: " + againstError);
                return ExitStatus.BadInput;
            }

            before = read;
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

        foreach (var problem in survey.StaticProblems)
        {
            Console.Error.WriteLine("scoopfall: warning: " + problem.Message);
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

        using var signals = StopSignals.Register();
        var pool = ContentCheck.NewPool(options);
        var played = pool.Run(trials, new ProgressBar("playing").Report, () => signals.Received > 0);
        if (signals.ExitCode is { } stoppedWith)
        {
            Console.Error.WriteLine($"scoopfall: the report was stopped by {StopSignals.Name(signals.Received)}; nothing was written.");
            return stoppedWith;
        }

        var outcomes = played.OfType<TrialOutcome>().ToList();
        var elapsed = clock.Elapsed;
        var faults = ContentCheck.WorkerFaults(outcomes);
        var rows = levels.Select(l => new LevelRow(l, outcomes.Where(o => o.Plan.Level == l.Number && !o.WorkerFault).ToList())).ToList();
        var path = Path.Combine(dir, "report.md");
        var flags = ReportFigures.Flags(rows);
        var figures = ReportFigures.Build(survey, rows, profile, seeds, pool.Workers, elapsed, flags);
        var changes = before is null ? null : ReportFigures.Compare(figures, before);
        if (before is not null)
        {
            figures["against"] = ReportFigures.Against(options.Against!, before, changes!);
        }

        try
        {
            if (ChartsDrawn)
            {
                DrawCharts(dir, survey, rows);
            }
            var maps = ReportMaps.Save(dir, levels, options.AssetsDir);
            File.WriteAllText(Path.Combine(dir, ReportFigures.FileName), ReportFigures.Serialize(figures));
            File.WriteAllText(path, Markdown(survey, rows, profile, seeds, pool.Workers, elapsed, faults, flags, options.Against, before, changes) + maps);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the report could not be written to '{dir}' ({ex.Message}). Make sure the folder has room and stays writable, or choose another with --report.");
            return ExitStatus.BadInput;
        }

        foreach (var fault in faults)
        {
            Console.Error.WriteLine("scoopfall: " + fault);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {path} ({trials.Count} runs on {pool.Workers} cores in {elapsed.TotalSeconds:0.0} s)."));
        if (!ChartsDrawn)
        {
            output.WriteLine("report: no charts. " + NoChartsNote);
        }

        if (changes is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {changes.Count} figures moved more than {ReportFigures.MoveThreshold * 100:0} % against {options.Against}."));
        }
        return faults.Count > 0 ? ExitStatus.WorkerFault : ExitStatus.Clean;
    }

    private static void DrawCharts(string dir, ContentSurvey survey, List<LevelRow> rows)
    {
#if WITH_CHARTS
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
        var marks = new List<StripMark>();
        foreach (var r in rows)
        {
            foreach (var loss in r.Losses())
            {
                if (loss.Piece is { } piece)
                {
                    marks.Add(new StripMark(r.Level.Number - rows[0].Level.Number + 1, piece.distance, loss.Mean));
                }
            }
        }

        ReportCharts.Strip(Path.Combine(dir, LossChart), "Cones lost per run at each obstacle, along each level's track", labels, rows.Select(static r => (double)r.Level.TrackLength).ToList(), marks);
        ReportCharts.Progress(Path.Combine(dir, ProgressChart), "Progress towards the next unlockable after each level", labels, rows.Select(r => 100.0 * survey.ProgressAfter(r.Level.Number)).ToList(), spans);
#endif
    }

    private static string Markdown(
        ContentSurvey survey,
        List<LevelRow> rows,
        BotProfile profile,
        int seeds,
        int workers,
        TimeSpan played,
        List<string> faults,
        List<string> flags,
        string? againstPath,
        JsonObject? before,
        List<FigureChange>? changes)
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

        md.AppendLine().AppendLine("## Flags").AppendLine();
        md.AppendLine("Levels whose median money drops from the level before, or is more than double it: on purpose, or to mend?").AppendLine();
        if (flags.Count == 0)
        {
            md.AppendLine("None: the median money grows from each level to the next, at most doubling.");
        }

        foreach (var flag in flags)
        {
            md.AppendLine("- " + flag);
        }

        if (before is not null)
        {
            md.AppendLine().AppendLine(c, $"## Compared with {againstPath}").AppendLine();
            var earlierProfile = before["profile"]?.ToString() ?? "unknown";
            if (earlierProfile != BotProfiles.Name(profile))
            {
                md.AppendLine(c, $"The earlier report was played by the {earlierProfile} bot, this one by the {BotProfiles.Name(profile)} bot: their figures differ for that alone.").AppendLine();
            }

            md.AppendLine(c, $"Figures (of {string.Join(", ", ReportFigures.Compared)}) that moved more than {ReportFigures.MoveThreshold * 100:0} % from the earlier report:").AppendLine();
            if (changes!.Count == 0)
            {
                md.AppendLine("None.");
            }
            else
            {
                md.AppendLine("| level | figure | before | now | change |");
                md.AppendLine("|---|---|---|---|---|");
                foreach (var change in changes)
                {
                    var percent = change.Before == 0 ? "from 0" : string.Create(c, $"{100 * (change.Now - change.Before) / Math.Abs(change.Before):+0;-0} %");
                    md.AppendLine(c, $"| {change.Level} | {change.Figure} | {change.Before:0.###} | {change.Now:0.###} | {percent} |");
                }
            }
        }

        md.AppendLine().AppendLine("## Where cones are lost").AppendLine();
        md.AppendLine("Per obstacle that knocked cones off in any run: the cones lost to it per run (mean and median over the seeds) and in how many runs. The strip chart below draws every level's track with its obstacles, a disc where cones are lost, larger for more.").AppendLine();
        md.AppendLine("| level | placement | piece | lost per run (mean) | median | runs with a loss |");
        md.AppendLine("|---|---|---|---|---|---|");
        var anyLoss = false;
        foreach (var r in rows)
        {
            foreach (var loss in r.Losses().Where(static l => l.Mean > 0))
            {
                anyLoss = true;
                var piece = loss.Piece is { } p ? string.Create(c, $"{p.kind} at lane {p.lane}, distance {p.distance}") : "no obstacle found (knocked off otherwise)";
                var where = loss.Placement >= 0 ? string.Create(c, $"placements[{loss.Placement}]") : "–";
                md.AppendLine(c, $"| {r.Level.Number} | {where} | {piece} | {loss.Mean:0.##} | {loss.Median:0.#} | {loss.RunsWithLoss}/{loss.Runs} |");
            }
        }

        if (!anyLoss)
        {
            md.AppendLine("| – | – | no run lost a cone | – | – | – |");
        }

        if (ChartsDrawn)
        {
            md.AppendLine().AppendLine(c, $"![Where cones are lost along each track]({LossChart})").AppendLine();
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

        if (faults.Count > 0)
        {
            md.AppendLine().AppendLine("## Runs lost to worker faults").AppendLine();
            md.AppendLine("These runs are left out of every figure above: their worker was ended by a signal or fell silent, which says nothing about the level.").AppendLine();
            foreach (var fault in faults)
            {
                md.AppendLine("- " + fault);
            }
        }

        if (survey.StaticProblems.Count > 0)
        {
            md.AppendLine().AppendLine("## Found before play").AppendLine();
            foreach (var problem in survey.StaticProblems)
            {
                md.AppendLine("- " + problem.Message);
            }
        }

        md.AppendLine().AppendLine("## Charts").AppendLine();
        if (!ChartsDrawn)
        {
            md.AppendLine(NoChartsNote).AppendLine();
            return md.ToString();
        }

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

    internal static string Escape(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);
}
