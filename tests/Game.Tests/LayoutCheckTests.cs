/*
 * Runs LayoutCheck on small layouts written as one-line strings, and compares the problems it
 * returns with the text a designer should read. Each row of Layouts holds a name for failure
 * messages, the pieces, and the fragments expected in the one problem line; an empty array means
 * that no problem may come back. Layout turns the string into a LevelLayout in memory, so a new
 * case needs only a new row.
 */
using System.Globalization;
using Tinmarsh.Game.Content;

namespace Tinmarsh.Game.Tests;

/// <summary>
/// The edges of what the layout check lets through, on a track 70 long (free up to 67): pieces a designer may place
/// pass without a line, and each mistake gets one line that names the field to change.
/// </summary>
public sealed class LayoutCheckTests
{
    /// <summary>
    /// The name handed to the check; a problem line must open with it, followed by the field.
    /// </summary>
    private const string File = "Levels/Level_Test.json";

    /// <summary>
    /// A row's last cone stands at distance + (count - 1) × spacing: "Cone 0 50 x20 s2" ends at 50
    /// + 19 × 2 = 88. The field blamed depends on where the row starts: from 67, still free, the
    /// count is at fault, but from 68 the distance is. Pieces 0.5 apart in one lane clash, as a
    /// barrier at 18.5 does with a fifth cone at 10 + 4 × 2 = 18.
    /// </summary>
    public static TheoryData<string, string, string[]> Layouts => new()
    {
        // Placed where a designer may place them: no line at all.
        { "a piece on the start line", "Barrier 0 0", [] },
        { "a piece at the last free distance", "Barrier 0 67", [] },
        { "pieces on the outer lanes", "Barrier -1 10; Barrier 1 10", [] },
        { "pieces half a lane apart", "Barrier 0 20; CreamGate 0.5 20", [] },
        { "a row of cones spaced one apart", "Cone 0 10 x5 s1", [] },
        { "a piece one spacing past a row's last cone", "Cone 0 10 x3 s2; Barrier 0 16", [] },
        { "a gate with a count it does not use", "CreamGate 0 60 x5 s3", [] },

        // Mistakes: one line each, with the field to change.
        { "a row starting behind the start", "Cone 0 -4 x10 s2", ["field 'placements[0].distance'", "behind the start"] },
        { "a piece on the track's end", "Barrier 0 70", ["field 'placements[0].distance'", "Barrier at distance 70 stands inside the finish"] },
        { "a row running past the track's end", "Cone 0 50 x20 s2", ["field 'placements[0].count'", "its row of 20 cones ends at distance 88, past the finish line"] },
        { "a row starting at the last free distance", "Cone 0 67 x3 s1", ["field 'placements[0].count'", "ends at distance 69, inside the finish"] },
        { "a row starting inside the finish", "Cone 0 68 x3 s1", ["field 'placements[0].distance'", "ends at distance 70"] },
        { "a piece off the track beside one on it", "Barrier 1 20; Barrier 1.25 20", ["field 'placements[1].lane'", "lane 1.25 stands outside the track"] },
        { "two pieces in one place", "Barrier 0 20; CreamGate 0 20.5", ["field 'placements[1]'", "CreamGate at lane 0, distance 20.5 stands in one place with placements[0] Barrier."] },
        { "a piece on the last cone of a row", "Cone 0 10 x5 s2; Barrier 0 18.5", ["field 'placements[1]'", "stands in one place with placements[0] Cone (cone 5 of 5)"] },
        { "a row whose cones stand in one place", "Cone 0 10 x3 s0.5", ["field 'placements[0].spacing'", "(0.5 apart)"] },
        { "a piece behind the start beside one on it", "Barrier 0 -0.5; Barrier 0 0.2", ["field 'placements[0].distance'"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EachPieceGetsALineOnlyWhereADesignerMustChangeIt(string name, string pieces, string[] expected)
    {
        var problems = LayoutCheck.Check(Layout(pieces), File);

        if (expected.Length == 0)
        {
            Assert.True(problems.Count == 0, $"{name}: {string.Join(" | ", problems.Select(p => p.Message))}");
            return;
        }

        // Single also fails when one mistake is reported twice. The barriers at lanes 1 and 1.25
        // stand close together, yet only the lane that is off the track may be named.
        var line = Assert.Single(problems).Message;
        Assert.StartsWith(File + ", field ", line, StringComparison.Ordinal);
        foreach (var part in expected)
        {
            Assert.True(line.Contains(part, StringComparison.Ordinal), $"{name}: '{part}' is not in: {line}");
        }
    }

    /// <summary>"KIND LANE DISTANCE [xCOUNT sSPACING]; ..." on a track 70 long.</summary>
    private static LevelLayout Layout(string pieces)
    {
        // 70 is the length that the expected texts are worked out from; another length would move
        // the finish and break them.
        var layout = new LevelLayout { trackLength = 70f };
        foreach (var piece in pieces.Split(';', StringSplitOptions.TrimEntries))
        {
            // TrimEntries has removed the space after each semicolon, so the first word is the
            // kind. An unknown kind makes Enum.Parse throw, which fails the case.
            var w = piece.Split(' ');
            var p = new LevelPlacement
            {
                kind = Enum.Parse<PlacementKind>(w[0]),
                lane = float.Parse(w[1], CultureInfo.InvariantCulture),
                distance = float.Parse(w[2], CultureInfo.InvariantCulture),
            };
            // Count and spacing come as a pair, since both words are read once there is a fourth.
            // Without them the placement keeps its own defaults.
            if (w.Length > 3)
            {
                // The range drops the leading x or s, and the invariant culture reads "0.5" alike
                // on machines that write decimals with a comma.
                p.count = int.Parse(w[3][1..], CultureInfo.InvariantCulture);
                p.spacing = float.Parse(w[4][1..], CultureInfo.InvariantCulture);
            }

            layout.placements.Add(p);
        }

        return layout;
    }
}
