using System.Diagnostics;
using System.Globalization;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// --check-content: every asset file and the start-up read once, and the checks before play (<see cref="StaticCheck"/>);
/// content that fails them is reported and no bot plays. Then every level played by the bot on several seeds, each
/// run in a child process: by the careful bot, as a player plays it (the level must be completed every time), and by
/// the explorer, seeking every piece (a piece that no run ever touched is out of the hand's reach). One line per
/// problem; the exit status is 1 when there is any, 6 when only worker faults kept runs from being judged, 0 otherwise.
/// </summary>
internal static class ContentCheck
{
    public const int DefaultSeeds = 4;

    /// <summary>Exploring runs per level at the least, whatever the seeds: between them they seek every piece hard at least once.</summary>
    public const int MinimumExploringRuns = 8;

    public static int Run(GameOptions options, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var survey = ContentSurvey.Take(options.AssetsDir);
        if (survey.Problems.Count > 0)
        {
            foreach (var problem in survey.Problems)
            {
                output.WriteLine("content check: " + problem);
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content check: {Problems(survey.Problems.Count)}; the content does not load, so no level was played."));
            return ExitStatus.ContentProblems;
        }

        if (survey.StaticProblems.Count > 0)
        {
            // A bot run over such content would only add second lines about the same pieces.
            foreach (var problem in survey.StaticProblems)
            {
                output.WriteLine("content check: " + problem.Message);
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content check: {Problems(survey.StaticProblems.Count)} found before play in {clock.Elapsed.TotalSeconds:0.0} s; no level was played. Mend {(survey.StaticProblems.Count == 1 ? "it" : "them")} and check again."));
            return ExitStatus.ContentProblems;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"content check: the checks before play found nothing ({clock.Elapsed.TotalSeconds:0.0} s, of which {survey.StaticTime.TotalMilliseconds:0} ms on the rules); the bot plays every level next."));

        if (!TrySelectLevels(survey, options.Level, out var levels, out var error))
        {
            Console.Error.WriteLine("scoopfall: " + error);
            return ExitStatus.BadInput;
        }

        var seeds = options.Seeds > 0 ? options.Seeds : DefaultSeeds;
        var exploring = Math.Max(seeds, MinimumExploringRuns);
        var trials = new List<TrialPlan>();
        foreach (var level in levels)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                trials.Add(new TrialPlan(level.Number, seed, BotProfile.Careful));
            }

            for (var seed = 1; seed <= exploring; seed++)
            {
                trials.Add(new TrialPlan(level.Number, seed, BotProfile.Explorer, exploring));
            }
        }

        using var signals = StopSignals.Register();
        var pool = NewPool(options);
        var played = pool.Run(trials, new ProgressBar("checking").Report, () => signals.Received > 0);
        if (signals.ExitCode is { } stoppedWith)
        {
            Console.Error.WriteLine($"scoopfall: the content check was stopped by {StopSignals.Name(signals.Received)}; nothing was judged.");
            return stoppedWith;
        }

        var outcomes = played.OfType<TrialOutcome>().ToList();
        var problems = Evaluate(levels, outcomes);
        foreach (var problem in problems)
        {
            output.WriteLine("content check: " + problem);
        }

        var faults = WorkerFaults(outcomes);
        foreach (var fault in faults)
        {
            output.WriteLine("content check: " + fault);
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"content check: {levels.Count} levels, {trials.Count} runs on {pool.Workers} cores in {clock.Elapsed.TotalSeconds:0.0} s, {Problems(problems.Count)}{(faults.Count > 0 ? $", {faults.Count} {(faults.Count == 1 ? "run" : "runs")} lost to worker faults" : string.Empty)}."));
        return problems.Count > 0 ? ExitStatus.ContentProblems : faults.Count > 0 ? ExitStatus.WorkerFault : ExitStatus.Clean;
    }

    /// <summary>The pool the options ask for: the default trial time limit unless --trial-timeout says otherwise.</summary>
    public static TrialPool NewPool(GameOptions options) =>
        new(options.AssetsDir, trialTimeout: options.TrialTimeoutSeconds > 0 ? TimeSpan.FromSeconds(options.TrialTimeoutSeconds) : null);

    /// <summary>One line per run a worker fault ended: it says nothing about the level, and says so.</summary>
    public static List<string> WorkerFaults(IEnumerable<TrialOutcome> outcomes) =>
        outcomes.Where(static o => o.WorkerFault).Select(static o => string.Create(
            CultureInfo.InvariantCulture,
            $"level {o.Plan.Level}, seed {o.Plan.Seed} ({BotProfiles.Name(o.Plan.Profile)}) was not judged: a worker fault, not the content: {o.Problem}. Make sure nothing stops or kills the check's processes, and run it again.")).ToList();

    private static string Problems(int count) => count == 1 ? "1 problem" : count.ToString(CultureInfo.InvariantCulture) + " problems";

    /// <summary>Every level, or the one of --level.</summary>
    public static bool TrySelectLevels(ContentSurvey survey, int level, out IReadOnlyList<SurveyedLevel> levels, out string error)
    {
        error = string.Empty;
        levels = survey.Levels;
        if (level == 0)
        {
            return true;
        }

        if (level > survey.Levels.Count)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"Option --level must name one of the {survey.Levels.Count} levels, from 1 to {survey.Levels.Count}; it was {level}.");
            return false;
        }

        levels = [survey.Levels[level - 1]];
        return true;
    }

    /// <summary>The problems the runs show: levels not completed by the playing bot, pieces that no run touched.</summary>
    public static List<string> Evaluate(IReadOnlyList<SurveyedLevel> levels, IReadOnlyList<TrialOutcome> outcomes)
    {
        var problems = new List<string>();
        foreach (var level in levels)
        {
            // A run a worker fault ended is no evidence either way; WorkerFaults names it.
            var played = outcomes.Where(o => o.Plan.Level == level.Number && o.Plan.Profile == BotProfile.Careful && !o.WorkerFault).ToList();
            var failed = played.Where(static o => !o.Completed).ToList();
            if (failed.Count > 0)
            {
                var why = failed[0].Problem.Length > 0 ? failed[0].Problem : "the bot did not reach the end of the level within the run's time";
                problems.Add(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{level.Describe()} cannot be completed: the bot failed on seed {string.Join(", ", failed.Select(static o => o.Plan.Seed))} of {played.Count} ({why}). Make sure its pieces leave the hand a way to the finish."));
            }

            var measured = outcomes.Where(o => o.Plan.Level == level.Number && o.Result is not null).Select(static o => o.Result!).ToList();
            if (measured.Count == 0)
            {
                continue;
            }

            var never = new HashSet<(int, int)>(measured[0].Unreached);
            foreach (var result in measured.Skip(1))
            {
                never.IntersectWith(result.Unreached);
            }

            foreach (var (placement, inRow) in never.OrderBy(static p => p.Item1).ThenBy(static p => p.Item2))
            {
                problems.Add(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{level.Describe()}: {level.DescribePiece(placement, inRow)} was never reached by the bot in {measured.Count} runs. Make sure it stands on the track (lane from -1 to 1) before the finish line, where the hand can get to it."));
            }
        }

        return problems;
    }
}
