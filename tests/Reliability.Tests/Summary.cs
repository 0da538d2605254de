/*
 * Turns the last summary line of captured program output into a lookup of figures. Find is the
 * only way to get an instance, and the typed getters parse the stored text on each call.
 */
using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>The <c>key=value</c> words of the program's <c>summary:</c> line.</summary>
internal sealed class Summary
{
    private const string Prefix = "summary: ";

    private readonly Dictionary<string, string> _figures;

    private Summary(string line, Dictionary<string, string> figures)
    {
        Line = line;
        _figures = figures;
    }

    public string Line { get; }

    /// <summary>The last summary line in <paramref name="output"/>; null when there is none.</summary>
    public static Summary? Find(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
        if (line is null)
        {
            return null;
        }

        var figures = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values cannot contain spaces, since the line is split on them.
        foreach (var word in line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            // Words without an equals sign, or with nothing before it, are skipped. Only the first
            // sign splits, so "a=b=c" gives key "a" and value "b=c"; a repeated key keeps its last
            // value.
            if (eq > 0)
            {
                figures[word[..eq]] = word[(eq + 1)..];
            }
        }

        return new Summary(line, figures);
    }

    public bool Has(string key) => _figures.ContainsKey(key);

    public long Long(string key) => long.Parse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public double Double(string key) => double.Parse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing figure throws with the whole line in the message, so a failing test shows what was
    /// printed.
    /// </summary>
    private string Get(string key) =>
        _figures.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"the summary has no '{key}': {Line}");
}
