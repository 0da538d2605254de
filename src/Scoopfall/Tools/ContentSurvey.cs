using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.UI;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;

namespace Scoopfall.Tools;

/// <summary>
/// Every asset file read once and the modules booted, in a world of its own: what cannot be used, the levels in
/// play order with their layouts, and the unlockables' progress after each level. The tools that play levels in
/// child processes start from it.
/// </summary>
internal sealed class ContentSurvey
{
    private ContentSurvey(List<string> problems, List<SurveyedLevel> levels, List<Unlockable> unlockables, List<ContentProblem>? staticProblems = null, TimeSpan staticTime = default)
    {
        Problems = problems;
        StaticProblems = staticProblems ?? [];
        StaticTime = staticTime;
        Levels = levels;
        Unlockables = unlockables;
    }

    /// <summary>One message per file that cannot be read and per error that start-up logged; empty when the content is usable.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>What the checks before play find in content that loads (<see cref="StaticCheck"/>); empty when <see cref="Problems"/> is not.</summary>
    public IReadOnlyList<ContentProblem> StaticProblems { get; }

    /// <summary>The wall time of those checks.</summary>
    public TimeSpan StaticTime { get; }

    public IReadOnlyList<SurveyedLevel> Levels { get; }

    public IReadOnlyList<Unlockable> Unlockables { get; }

    /// <summary>Reads the resources folder under <paramref name="assetsDir"/> (the one beside the executable when null).</summary>
    public static ContentSurvey Take(string? assetsDir)
    {
        var problems = new List<string>();
        var levels = new List<SurveyedLevel>();
        var unlockables = new List<Unlockable>();
        var consequences = new List<string>();
        using var host = new HeadlessHost(seed: 0, captureLog: true);
        if (assetsDir is not null)
        {
            Resources.RootDirectory = Path.Combine(assetsDir, "Resources");
        }

        // Start-up builds the level templates that the level database refers to, so it runs before the files are read one by one.
        try
        {
            host.Boot(typeof(GameRunner).Assembly);
        }
        catch (AssetLoadException ex)
        {
            // Start-up stops at the first file it cannot use; the files read one by one below show the others. A
            // failure that only follows from another file's is left out: that file's own line says what to mend.
            if (ex.FollowsFrom is null)
            {
                Add(problems, ex.Message);
            }
            else
            {
                consequences.Add(ex.Message);
            }
        }

        foreach (var entry in host.LogCapture.Entries)
        {
            if (entry.Level >= LogLevel.Error && !consequences.Exists(c => entry.Message.Contains(c, StringComparison.Ordinal)))
            {
                // An exception's entry carries its stack after the first line; the message is what a designer fixes.
                var message = entry.Message.Split('\n')[0];
                var colon = entry.Level == LogLevel.Exception ? message.IndexOf(": ", StringComparison.Ordinal) : -1;
                Add(problems, colon > 0 ? message[(colon + 2)..] : message);
            }
        }

        var root = Resources.RootDirectory;
        var scan = FolderScan.Of(root);
        if (scan.Problem is { } unscanned)
        {
            Add(problems, unscanned);
        }

        var files = scan.Files;
        foreach (var file in files)
        {
            var path = file.Path[..^".json".Length];
            try
            {
                Resources.Load(path);
            }
            catch (AssetLoadException ex) when (ex.FollowsFrom is null)
            {
                Add(problems, ex.Message);
            }
            catch (AssetLoadException)
            {
                // Follows from a file of its own line.
            }
        }

        if (files.Count == 0 && scan.Problem is null)
        {
            problems.Add($"The resources folder '{root}' holds no asset files. Make sure --assets names an Assets folder with Resources/ in it.");
        }

        if (problems.Count > 0)
        {
            return new ContentSurvey(problems, levels, unlockables);
        }

        var database = PrefabLevelDatabase.Instance.Levels;
        for (var i = 0; i < database.Length; i++)
        {
            var name = database[i].Name;
            var layout = Resources.Load<LevelLayout>(ContentRegistry.LayoutFolder + "/" + name);
            levels.Add(new SurveyedLevel(i + 1, name, layout?.title ?? string.Empty, layout?.placements.ToArray() ?? [], layout?.trackLength ?? 0f));
        }

        unlockables.AddRange(ProgressDatabase.Instance.Unlockables);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var staticProblems = StaticCheck.Run(root);
        return new ContentSurvey(problems, levels, unlockables, staticProblems, System.Diagnostics.Stopwatch.GetElapsedTime(started));
    }

    private static void Add(List<string> problems, string message)
    {
        if (!problems.Contains(message))
        {
            problems.Add(message);
        }
    }

    /// <summary>The end-of-level bar's fraction towards the next unlockable after the level numbered <paramref name="number"/>.</summary>
    public float ProgressAfter(int number) => LevelProgressController.ProgressAfterLevel(number - 1, Unlockables);
}
