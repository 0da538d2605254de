using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// What the program told the outside about its levels, read back from a data folder: level starts and completions,
/// in the order they were made. Each source hands out only the reports it has not handed out before.
/// </summary>
internal abstract partial class ProgressReports
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public abstract string Name { get; }

    /// <summary>The log: "PrefabLevelLoader: Loading Level_07" and "Scoopfall: level 7 completed ...", each on disk as it is written.</summary>
    public static ProgressReports Log(string dataDir) => new LogReports(Path.Combine(dataDir, "log", "scoopfall.log"));

    /// <summary>The analytics layer's progression entries, each appended and flushed as it is queued.</summary>
    public static ProgressReports Outbox(string dataDir) => new OutboxReports(Path.Combine(dataDir, "analytics", "gameanalytics.jsonl"));

    public bool Exists => File.Exists(FilePath);

    protected abstract string FilePath { get; }

    /// <summary>The files to read, oldest first.</summary>
    protected virtual IEnumerable<string> FilePaths => [FilePath];

    /// <summary>Reports not handed out before, oldest first, a completion with the money it reported; a line cut off by a kill is no report.</summary>
    public List<(bool IsCompletion, int Level, int Score)> TakeNew()
    {
        var found = new List<(bool, int, int)>();
        foreach (var path in FilePaths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            string text;
            using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)))
            {
                text = reader.ReadToEnd();
            }

            foreach (var line in text.Split('\n'))
            {
                if (TryRead(line, out var identity, out var isCompletion, out var level, out var score) && _seen.Add(identity))
                {
                    found.Add((isCompletion, level, score));
                }
            }
        }

        return found;
    }

    protected abstract bool TryRead(string line, out string identity, out bool isCompletion, out int level, out int score);

    private sealed partial class LogReports(string path) : ProgressReports
    {
        public override string Name => "log";

        protected override string FilePath => path;

        // The log rotates: lines written since the last look may have moved to the newest older file.
        protected override IEnumerable<string> FilePaths => [path + ".1", path];

        protected override bool TryRead(string line, out string identity, out bool isCompletion, out int level, out int score)
        {
            identity = line;
            isCompletion = false;
            level = -1;
            score = 0;
            if (Completed().Match(line) is { Success: true } done)
            {
                isCompletion = true;
                level = int.Parse(done.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
                score = int.Parse(done.Groups[2].ValueSpan, CultureInfo.InvariantCulture);
                return true;
            }

            if (Loading().Match(line) is { Success: true } start)
            {
                level = int.Parse(start.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
                return true;
            }

            return false;
        }

        [GeneratedRegex(@"\[info\] Scoopfall: level (\d+) completed with (-?\d+) money ")]
        private static partial Regex Completed();

        [GeneratedRegex(@"\[info\] PrefabLevelLoader: Loading Level_(\d+)$")]
        private static partial Regex Loading();
    }

    private sealed class OutboxReports(string path) : ProgressReports
    {
        public override string Name => "analytics outbox";

        protected override string FilePath => path;

        protected override bool TryRead(string line, out string identity, out bool isCompletion, out int level, out int score)
        {
            identity = string.Empty;
            isCompletion = false;
            level = -1;
            score = 0;
            if (line.Length == 0)
            {
                return false;
            }

            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.GetProperty("kind").GetString() != "progression")
                {
                    return false;
                }

                var fields = root.GetProperty("fields");
                var status = fields.GetProperty("status").GetString();
                var name = fields.GetProperty("progression").GetString() ?? string.Empty;
                if (status is not ("start" or "complete") || !name.StartsWith("Level_", StringComparison.Ordinal)
                    || !int.TryParse(name.AsSpan("Level_".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
                {
                    return false;
                }

                isCompletion = status == "complete";
                score = isCompletion && fields.TryGetProperty("score", out var money) ? money.GetInt32() : 0;

                // Marking an entry delivered rewrites its line; the entry stays the same report.
                identity = root.GetProperty("time").GetString() + "|" + status + "|" + name;
                return true;
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return false;
            }
        }
    }
}
