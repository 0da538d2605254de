using System.Globalization;
using System.Text.Json;
using Tinmarsh.Orrery.Common.Core;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// Reads a data folder after each end of the program (killed or not) and tells whether its saved progress still
/// agrees with what the program reported to the outside (<see cref="ProgressReports"/>: the log, and the analytics
/// outbox once the game writes one). A completion that was reported but is not in <c>prefs.json</c> afterwards is
/// a lost level; so is a saved index that moved back. Saved progress may be one level ahead of the reports (the
/// program died after saving and before reporting), never behind them.
/// </summary>
internal sealed class ProgressWitness
{
    private static readonly string LastKey = Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex;

    private readonly string _dataDir;
    private readonly int _levelCount;
    private readonly List<ProgressReports> _sources;
    private int? _recorded;
    private int _parseFailures;

    public ProgressWitness(string dataDir, int levelCount)
    {
        _dataDir = dataDir;
        _levelCount = levelCount;
        _sources = [ProgressReports.Log(dataDir), ProgressReports.Outbox(dataDir)];
    }

    /// <summary>Completions reported, by the source that saw the most.</summary>
    public int Completions { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Checks where <c>prefs.json</c> did not parse, or files the game itself found unreadable and moved aside.</summary>
    public int Unreadable => Math.Max(_parseFailures, Directory.GetFiles(_dataDir, "prefs.json.corrupt-*").Length);

    /// <summary>The level index saved as the last completed one; null before the first.</summary>
    public int? Recorded => _recorded;

    public List<string> Problems { get; } = [];

    /// <summary>Takes in the state of the folder after one program run; returns the levels reported complete during it.</summary>
    public int Check(string run)
    {
        var (readable, stored) = ReadStoredLast();
        if (!readable)
        {
            _parseFailures++;
            Problems.Add($"{run}: prefs.json does not parse");
            return 0;
        }

        var mostCompleted = 0;
        var lost = false;
        foreach (var source in _sources)
        {
            // A source the game does not write (no analytics in this build) witnesses nothing.
            if (!source.Exists)
            {
                continue;
            }

            var completed = 0;
            int? lastCompleted = null;

            // Only a level started in this run can have been saved without its report.
            int? started = null;
            var first = true;
            foreach (var (isCompletion, level) in source.TakeNew())
            {
                if (isCompletion)
                {
                    completed++;
                    lastCompleted = level;
                    started = null;
                    continue;
                }

                // A new program run resumes after the last saved completion, wrapping round after the last level.
                var next = _recorded is { } r ? (r + 1) % _levelCount : 0;
                if (first && level != next)
                {
                    Problems.Add($"{run}: the {source.Name} shows Level_{level} started first although the saved progress was {Describe(_recorded)}");
                    lost = true;
                }

                first = false;
                started = level;
            }

            var allowed = new List<int?> { lastCompleted ?? _recorded };
            if (started is { } pending)
            {
                allowed.Add(pending);
            }

            if (!allowed.Contains(stored))
            {
                Problems.Add($"{run}: prefs.json holds {Describe(stored)} but the {source.Name} says {string.Join(" or ", allowed.Select(Describe))}");
                lost = true;
            }

            mostCompleted = Math.Max(mostCompleted, completed);
        }

        if (lost)
        {
            Lost++;
        }

        Completions += mostCompleted;
        _recorded = stored;
        return mostCompleted;
    }

    private static string Describe(int? level) => level is { } l ? "Level_" + l.ToString(CultureInfo.InvariantCulture) : "no level";

    private (bool Readable, int? Stored) ReadStoredLast()
    {
        var file = Path.Combine(_dataDir, "prefs.json");
        if (!File.Exists(file))
        {
            return (true, null);
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("floats", out var floats) || floats.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            {
                return (false, null);
            }

            return (true, ints.TryGetProperty(LastKey, out var last) ? last.GetInt32() : null);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return (false, null);
        }
    }
}
