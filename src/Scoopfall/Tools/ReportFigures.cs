using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// report.json: every figure of the balance report, per level and for the run, so that a script or a later report
/// can read them; the level-to-level flags; and the comparison with an earlier report's figures.
/// </summary>
internal static class ReportFigures
{
    public const string FileName = "report.json";

    /// <summary>The largest report.json <c>--against</c> reads: a report of a thousand levels stays well within it.</summary>
    public const int MaxEarlierBytes = 16 * 1024 * 1024;

    /// <summary>A figure that moved by more than this share of its earlier value is flagged.</summary>
    public const double MoveThreshold = 0.10;

    /// <summary>The per-level figures compared with an earlier report, in the order the comparison lists them.</summary>
    public static readonly string[] Compared =
        ["completion_rate", "seconds_median", "collected_median", "lost_median", "sold_median", "customers_median", "money_median"];

    private static readonly (string Name, Func<TrialResult, double> Figure)[] Figures =
    [
        ("seconds", static t => t.Seconds),
        ("collected", static t => t.Collected),
        ("lost", static t => t.Lost),
        ("sold", static t => t.Sold),
        ("customers", static t => t.Customers),
        ("money", static t => t.Money),
    ];

    public static JsonObject Build(ContentSurvey survey, IReadOnlyList<LevelRow> rows, BotProfile profile, int seeds, int workers, TimeSpan played, IReadOnlyList<string> flags)
    {
        var levels = new JsonArray();
        foreach (var row in rows)
        {
            var level = new JsonObject
            {
                ["level"] = row.Level.Number,
                ["title"] = row.Level.Title,
                ["file"] = row.Level.File,
                ["profile"] = BotProfiles.Name(profile),
                ["runs"] = row.Outcomes.Count,
                ["completed"] = row.Completed,
                ["completion_rate"] = Round(row.CompletionRate),
            };
            foreach (var (name, figure) in Figures)
            {
                level[name + "_median"] = Number(row.Median(figure));
                level[name + "_min"] = Number(row.Min(figure));
                level[name + "_max"] = Number(row.Max(figure));
            }

            level["bar_after_percent"] = Round(100 * survey.ProgressAfter(row.Level.Number));
            var kinds = new JsonObject();
            var results = row.Results.ToList();
            foreach (var kind in results.SelectMany(static t => t.Kinds.Keys).Distinct().Order())
            {
                kinds[kind.ToString()] = new JsonObject
                {
                    ["placed"] = results.Max(t => t.Kinds.GetValueOrDefault(kind).Placed),
                    ["met_mean"] = Round(results.Average(t => (double)t.Kinds.GetValueOrDefault(kind).Met)),
                };
            }

            level["kinds"] = kinds;
            var losses = new JsonArray();
            foreach (var loss in row.Losses())
            {
                losses.Add(new JsonObject
                {
                    ["placement"] = loss.Placement,
                    ["kind"] = loss.Piece?.kind.ToString(),
                    ["lane"] = loss.Piece is null ? null : Round(loss.Piece.lane),
                    ["distance"] = loss.Piece is null ? null : Round(loss.Piece.distance),
                    ["lost_mean"] = Round(loss.Mean),
                    ["lost_median"] = Round(loss.Median),
                    ["runs_with_loss"] = loss.RunsWithLoss,
                });
            }

            level["lost_by_placement"] = losses;
            levels.Add(level);
        }

        return new JsonObject
        {
            ["profile"] = BotProfiles.Name(profile),
            ["seeds"] = seeds,
            ["workers"] = workers,
            ["runs"] = rows.Sum(static r => r.Outcomes.Count),
            ["wall_seconds"] = Round(played.TotalSeconds),
            ["load_average"] = LoadAverage(),
            ["levels"] = levels,
            ["flags"] = new JsonArray(flags.Select(static f => (JsonNode?)JsonValue.Create(f)).ToArray()),
        };
    }

    /// <summary>
    /// Level-to-level flags over the median money: a level that earns less than the one before it, or more than
    /// twice as much. A designer reads them as "is this on purpose?".
    /// </summary>
    public static List<string> Flags(IReadOnlyList<LevelRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var flags = new List<string>();
        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i].Level.Number != rows[i - 1].Level.Number + 1
                || rows[i].Median(static t => t.Money) is not { } money || rows[i - 1].Median(static t => t.Money) is not { } before)
            {
                continue;
            }

            if (money < before)
            {
                flags.Add(string.Create(c, $"level {rows[i].Level.Number}: median money {money:0.#} drops from level {rows[i - 1].Level.Number}'s {before:0.#}."));
            }
            else if (money > 2 * before)
            {
                flags.Add(string.Create(c, $"level {rows[i].Level.Number}: median money {money:0.#} is more than double level {rows[i - 1].Level.Number}'s {before:0.#}."));
            }
        }

        return flags;
    }

    /// <summary>Reads an earlier report's figures: <paramref name="path"/> is its folder or its report.json.</summary>
    public static bool TryRead(string path, out JsonObject figures, out string error)
    {
        figures = [];
        error = string.Empty;
        var file = Directory.Exists(path) ? Path.Combine(path, FileName) : path;
        try
        {
            if (ReadBounded(file) is not { } bytes)
            {
                error = string.Create(CultureInfo.InvariantCulture, $"Option --against names '{file}', which is larger than the {MaxEarlierBytes / (1024 * 1024)} MB a report's {FileName} may have. Make sure it is the folder of an earlier --report, or its {FileName}.");
                return false;
            }

            if (JsonNode.Parse(bytes) is JsonObject read && read["levels"] is JsonArray levels)
            {
                if (FirstDamage(levels) is not { } damage)
                {
                    figures = read;
                    return true;
                }

                error = $"Option --against names '{file}', whose {damage}. Make sure it is the folder of an earlier --report, or its {FileName}, as the report wrote it.";
                return false;
            }

            error = $"Option --against names '{file}', which holds no report figures (no \"levels\" list). Make sure it is the folder of an earlier --report, or its {FileName}.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"Option --against names '{file}', which cannot be read as an earlier report ({ex.Message.TrimEnd('.')}). Make sure it is the folder of an earlier --report, or its {FileName}.";
        }

        return false;
    }

    /// <summary>
    /// The file's bytes, or null past <see cref="MaxEarlierBytes"/>: read in pieces, so that a device that never ends
    /// (<c>/dev/zero</c>) or a huge file is refused instead of filling the memory.
    /// </summary>
    private static byte[]? ReadBounded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (bytes.Length + read > MaxEarlierBytes)
            {
                return null;
            }

            bytes.Write(buffer, 0, read);
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// What makes an earlier report's levels unfit to compare with, or null: an entry that is no object with a whole
    /// level number from 1, a number given twice, or a compared figure that is neither a number nor null (a level no
    /// run completed has null medians). Skipping such entries would report "nothing moved" for figures never compared.
    /// </summary>
    private static string? FirstDamage(JsonArray levels)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] is not JsonObject level)
            {
                return $"levels[{i}] is not a level's figures";
            }

            if (level["level"] is not JsonValue v || !v.TryGetValue<int>(out var number) || number < 1)
            {
                return $"levels[{i}].level is not a level number from 1";
            }

            if (!seen.Add(number))
            {
                return $"levels[{i}] names level {number} a second time";
            }

            foreach (var figure in Compared)
            {
                if (level[figure] is { } node && Read(node) is null)
                {
                    return $"levels[{i}].{figure} is not a number";
                }
            }
        }

        return null;
    }

    /// <summary>Each compared figure of a level in both reports that moved by more than <see cref="MoveThreshold"/>.</summary>
    public static List<FigureChange> Compare(JsonObject now, JsonObject before)
    {
        var changes = new List<FigureChange>();
        var earlier = new Dictionary<int, JsonObject>();
        foreach (var level in before["levels"]!.AsArray().OfType<JsonObject>())
        {
            if (level["level"] is JsonValue v && v.TryGetValue<int>(out var n))
            {
                earlier[n] = level;
            }
        }

        foreach (var level in now["levels"]!.AsArray().OfType<JsonObject>())
        {
            var number = level["level"]!.GetValue<int>();
            if (!earlier.TryGetValue(number, out var old))
            {
                continue;
            }

            foreach (var figure in Compared)
            {
                if (Read(level[figure]) is not { } value || Read(old[figure]) is not { } was)
                {
                    continue;
                }

                var moved = was == 0 ? value != 0 : Math.Abs(value - was) > MoveThreshold * Math.Abs(was);
                if (moved)
                {
                    changes.Add(new FigureChange(number, figure, was, value));
                }
            }
        }

        return changes;
    }

    public static JsonObject Against(string path, JsonObject before, IReadOnlyList<FigureChange> changes) => new()
    {
        ["report"] = Path.GetFullPath(path),
        ["profile"] = before["profile"]?.DeepClone(),
        ["threshold"] = MoveThreshold,
        ["moved"] = new JsonArray(changes.Select(static c => (JsonNode?)new JsonObject
        {
            ["level"] = c.Level,
            ["figure"] = c.Figure,
            ["before"] = c.Before,
            ["now"] = c.Now,
            ["change_percent"] = c.Before == 0 ? null : Round(100 * (c.Now - c.Before) / Math.Abs(c.Before)),
        }).ToArray()),
    };

    public static string Serialize(JsonObject figures) => figures.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private static double? Read(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : null;

    private static JsonNode? Number(double? value) => value is { } v ? JsonValue.Create(Round(v)) : null;

    private static double Round(double value) => Math.Round(value, 3);

    /// <summary>The system's load over the last 1, 5 and 15 minutes, for reading the wall time; null where the system does not say.</summary>
    private static string? LoadAverage()
    {
        try
        {
            var words = File.ReadAllText("/proc/loadavg").Split(' ');
            return words.Length >= 3 ? $"{words[0]} {words[1]} {words[2]}" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
