using System.Globalization;
using System.Text.Json;
using Tinmarsh.Orrery.Common.Core;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// Reads a data folder after each end of the program (killed or not) and tells whether its saved progress still
/// agrees with what the program reported to the outside (<see cref="ProgressReports"/>: the log, and the analytics
/// outbox). A completion is reported (on disk in the log and in the outbox) before its progress is saved, so saved
/// progress ahead of either report is a lost report, and a saved index that moved back is a lost level. Saved
/// progress may lag the reports by the one completion whose save a kill interrupted: that level is played and
/// reported again. The wallet follows the same rule: it holds the money of exactly the completions that were
/// saved (the count of completed levels says how many), never one more (paid twice) or one fewer (lost).
/// </summary>
internal sealed class ProgressWitness
{
    private static readonly string LastKey = Constants.PlayerPrefsKeys.LastSuccessfulLevelIndex;
    private const string CountKey = "Progress.LevelsCompleted";
    private const string WalletKey = "Wallet.Total";
    private const long WalletCap = 999_999_999;

    private readonly string _dataDir;
    private readonly int _levelCount;
    private readonly List<ProgressReports> _sources;
    private int? _recorded;
    private int _parseFailures;
    private int _savedCount;
    private long _wallet;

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

    /// <summary>The wallet saved in <c>prefs.json</c> after the last check.</summary>
    public long Wallet => _wallet;

    /// <summary>Takes in the state of the folder after one program run; returns the levels reported complete during it.</summary>
    public int Check(string run)
    {
        var (readable, stored, count, wallet) = ReadStored();
        if (!readable)
        {
            _parseFailures++;
            Problems.Add($"{run}: prefs.json does not parse");
            return 0;
        }

        var mostCompleted = 0;
        var lost = false;
        var walletChecked = false;
        foreach (var source in _sources)
        {
            // Nothing is saved before the analytics layer has opened its outbox, so a saved level without one is a
            // completion whose report was lost.
            if (!source.Exists)
            {
                if (stored is not null)
                {
                    Problems.Add($"{run}: prefs.json holds {Describe(stored)} but there is no {source.Name}");
                    lost = true;
                }

                continue;
            }

            var completed = 0;
            var scores = new List<int>();
            int? lastCompleted = null;
            var beforeLast = _recorded;
            var lastWasCompletion = false;
            var first = true;
            foreach (var (isCompletion, level, score) in source.TakeNew())
            {
                lastWasCompletion = isCompletion;
                if (isCompletion)
                {
                    completed++;
                    scores.Add(score);
                    beforeLast = lastCompleted ?? _recorded;
                    lastCompleted = level;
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
            }

            // The completion is reported first and saved right after, so the saved progress is the last reported
            // completion; or, when the run was killed between the report and the save, the one before it (that
            // level is played again and reported twice). Saved progress ahead of the reports is a lost report.
            var allowed = new List<int?> { lastCompleted ?? _recorded };
            if (lastWasCompletion)
            {
                allowed.Add(beforeLast);
            }

            if (!allowed.Contains(stored))
            {
                Problems.Add($"{run}: prefs.json holds {Describe(stored)} but the {source.Name} says {string.Join(" or ", allowed.Select(Describe))}");
                lost = true;
            }

            // The completions saved in this run are its reports, or all but the last one when a kill cut its save;
            // the wallet gained the money of just those. One source is enough: both hold every completion.
            var saved = count - _savedCount;
            if (saved != completed && !(lastWasCompletion && saved == completed - 1))
            {
                Problems.Add($"{run}: prefs.json counts {count} completed levels, {saved} more than before, but the {source.Name} reports {completed} completions");
                lost = true;
            }
            else if (!walletChecked)
            {
                walletChecked = true;
                var expected = Math.Min(WalletCap, _wallet + scores.Take(saved).Sum(static s => (long)s));
                if (wallet != expected)
                {
                    Problems.Add($"{run}: prefs.json holds a wallet of {wallet} but the {saved} completion(s) saved since it held {_wallet} paid {string.Join(" + ", scores.Take(saved))}, so it should hold {expected}");
                    lost = true;
                }
            }

            mostCompleted = Math.Max(mostCompleted, completed);
        }

        if (lost)
        {
            Lost++;
        }

        Completions += mostCompleted;
        _recorded = stored;
        _savedCount = count;
        _wallet = wallet;
        return mostCompleted;
    }

    private static string Describe(int? level) => level is { } l ? "Level_" + l.ToString(CultureInfo.InvariantCulture) : "no level";

    private (bool Readable, int? Stored, int Count, long Wallet) ReadStored()
    {
        var file = Path.Combine(_dataDir, "prefs.json");
        if (!File.Exists(file))
        {
            return (true, null, 0, 0);
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("floats", out var floats) || floats.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            {
                return (false, null, 0, 0);
            }

            return (true,
                ints.TryGetProperty(LastKey, out var last) ? last.GetInt32() : null,
                ints.TryGetProperty(CountKey, out var count) ? count.GetInt32() : 0,
                ints.TryGetProperty(WalletKey, out var wallet) ? wallet.GetInt64() : 0);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return (false, null, 0, 0);
        }
    }
}
