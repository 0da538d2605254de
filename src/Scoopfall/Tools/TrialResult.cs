using System.Globalization;
using System.Text;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tools;

/// <summary>
/// What happened when the bot played one level on one seed: the figures of the balance report and which placed
/// pieces it never touched. A trial run prints it as one <c>trial:</c> line; the tools that start trials read it back.
/// </summary>
public sealed record TrialResult
{
    public const string Prefix = "trial:";

    /// <summary>The level, numbered from 1.</summary>
    public int Level { get; init; }

    public int Seed { get; init; }

    public bool Completed { get; init; }

    /// <summary>Simulated seconds from the level being in place to its completion (or to the end of the run).</summary>
    public double Seconds { get; init; }

    /// <summary>Loose cones that joined the chain.</summary>
    public int Collected { get; init; }

    /// <summary>Cones knocked off the chain before the finish line.</summary>
    public int Lost { get; init; }

    /// <summary>Cones sold on sell bands.</summary>
    public int Sold { get; init; }

    /// <summary>Cones handed to customers, on the track and past the finish.</summary>
    public int Customers { get; init; }

    public int Money { get; init; }

    /// <summary>Exceptions the frame loop caught during the run; a run with any does not count as completed.</summary>
    public int Exceptions { get; init; }

    /// <summary>Per kind of piece the level places: how many the bot touched, of how many placed.</summary>
    public IReadOnlyDictionary<PlacementKind, (int Met, int Placed)> Kinds { get; init; } = new Dictionary<PlacementKind, (int, int)>();

    /// <summary>The pieces never touched, as (index in the layout's placements, cone in the row).</summary>
    public IReadOnlyList<(int Placement, int InRow)> Unreached { get; init; } = [];

    /// <summary>Cones lost, per the placement (its index in the layout) of the obstacle that knocked them off; −1 for none found.</summary>
    public IReadOnlyDictionary<int, int> LostBy { get; init; } = new Dictionary<int, int>();

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var kinds = new StringBuilder();
        foreach (var (kind, (met, placed)) in Kinds.OrderBy(static k => k.Key))
        {
            kinds.Append(kinds.Length == 0 ? string.Empty : ",").Append(c, $"{kind}:{met}/{placed}");
        }

        var unreached = Unreached.Count == 0 ? "-" : string.Join(',', Unreached.Select(static u => string.Create(CultureInfo.InvariantCulture, $"{u.Placement}.{u.InRow}")));
        var lostBy = LostBy.Count == 0 ? "-" : string.Join(',', LostBy.OrderBy(static l => l.Key).Select(static l => string.Create(CultureInfo.InvariantCulture, $"{l.Key}:{l.Value}")));
        return string.Create(c, $"{Prefix} level={Level} seed={Seed} completed={(Completed ? 1 : 0)} seconds={Seconds:0.00} collected={Collected} lost={Lost} sold={Sold} customers={Customers} money={Money} exceptions={Exceptions} kinds={(kinds.Length == 0 ? "-" : kinds.ToString())} unreached={unreached} lostby={lostBy}");
    }

    /// <summary>The trial line in <paramref name="output"/>, or null when there is none or it does not read.</summary>
    public static TrialResult? Find(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal) && TryParse(line.TrimEnd('\r'), out var result))
            {
                return result;
            }
        }

        return null;
    }

    public static bool TryParse(string line, out TrialResult result)
    {
        result = new TrialResult();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values[word[..eq]] = word[(eq + 1)..];
            }
        }

        var c = CultureInfo.InvariantCulture;
        int Int(string key) => values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, c, out var n) ? n : throw new FormatException(key);
        try
        {
            var kinds = new Dictionary<PlacementKind, (int, int)>();
            if (values.TryGetValue("kinds", out var k) && k != "-")
            {
                foreach (var entry in k.Split(','))
                {
                    var colon = entry.IndexOf(':', StringComparison.Ordinal);
                    var slash = entry.IndexOf('/', StringComparison.Ordinal);
                    kinds[Enum.Parse<PlacementKind>(entry[..colon])] = (int.Parse(entry[(colon + 1)..slash], c), int.Parse(entry[(slash + 1)..], c));
                }
            }

            var unreached = new List<(int, int)>();
            if (values.TryGetValue("unreached", out var u) && u != "-")
            {
                foreach (var entry in u.Split(','))
                {
                    var dot = entry.IndexOf('.', StringComparison.Ordinal);
                    unreached.Add((int.Parse(entry[..dot], c), int.Parse(entry[(dot + 1)..], c)));
                }
            }

            var lostBy = new Dictionary<int, int>();
            if (values.TryGetValue("lostby", out var lb) && lb != "-")
            {
                foreach (var entry in lb.Split(','))
                {
                    var colon = entry.IndexOf(':', StringComparison.Ordinal);
                    lostBy[int.Parse(entry[..colon], NumberStyles.AllowLeadingSign, c)] = int.Parse(entry[(colon + 1)..], c);
                }
            }

            result = new TrialResult
            {
                Level = Int("level"),
                Seed = Int("seed"),
                Completed = Int("completed") == 1,
                Seconds = double.Parse(values["seconds"], c),
                Collected = Int("collected"),
                Lost = Int("lost"),
                Sold = Int("sold"),
                Customers = Int("customers"),
                Money = Int("money"),
                Exceptions = Int("exceptions"),
                Kinds = kinds,
                Unreached = unreached,
                LostBy = lostBy,
            };
            return true;
        }
        catch (Exception ex) when (ex is FormatException or KeyNotFoundException or ArgumentException or OverflowException)
        {
            return false;
        }
    }
}
