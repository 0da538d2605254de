/*
 * Checks the figures report: what it flags between neighbouring levels, what it calls changed
 * against an earlier report, how it reads that earlier report, and what its JSON holds. Most tests
 * work on small inputs built in memory by two helpers: Row makes a level's trial outcomes for
 * Flags and Build, and Figures makes a bare report for Compare. The TryRead tests go through a
 * real path instead, because refusing damaged or endless input is part of what they check.
 */
using System.Text.Json.Nodes;
using Scoopfall.Tools;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tests.Tools;

public sealed class ReportFiguresTests
{
    [Fact]
    public void AMedianMoneyThatDropsOrMoreThanDoublesFromTheLevelBeforeIsFlaggedAndExactlyDoubleIsNot()
    {
        // Both runs of a level earn the same money, so its median is that number: levels 1 to 4
        // get 10, 8, 16 and 33.
        var rows = new[] { 10, 8, 16, 33 }.Select(static (money, i) => Row(i + 1, [money, money])).ToList();

        var flags = ReportFigures.Flags(rows);

        // Level 3 stays out because 16 is exactly twice 8; level 4 is flagged because 33 is above
        // 32.
        Assert.Equal(["level 2: median money 8 drops from level 1's 10.", "level 4: median money 33 is more than double level 3's 16."], flags);
    }

    /// <summary>
    /// A tenth of 100 is 10, so a move to 110 passes while 110.5 and 89 (a move of 11) do not. From
    /// 0 the allowance is 0 too, so any move counts.
    /// </summary>
    public static TheoryData<double, double, bool> Moves => new()
    {
        { 100, 110, false },
        { 100, 110.5, true },
        { 100, 89, true },
        { 0, 0, false },
        { 0, 1, true },
        { 4, 4, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AFigureIsFlaggedWhenItMovedMoreThanATenthOfItsEarlierValue(double before, double now, bool flagged)
    {
        // The current report goes first and the earlier one second. lost_median is equal in both,
        // so it must not appear among the changes.
        var changes = ReportFigures.Compare(Figures(("money_median", now), ("lost_median", 3)), Figures(("money_median", before), ("lost_median", 3)));

        Assert.Equal(flagged ? [new FigureChange(1, "money_median", before, now)] : [], changes);
    }

    /// <summary>
    /// A null damage means the report is accepted, which covers a figure that is null. Otherwise
    /// the text is the phrase expected in the error; with two bad entries, as in [null, 5], it
    /// names the first. 1e400 is valid JSON but beyond the range of a double.
    /// </summary>
    public static TheoryData<string, string?> EarlierReports => new()
    {
        { """{"levels": [{"level": 1, "money_median": 7}, {"level": 2, "money_median": null}]}""", null },
        { """{"levels": [null, 5]}""", "levels[0] is not a level's figures" },
        { """{"levels": [{"level": "a", "money_median": 7}]}""", "levels[0].level is not a level number from 1" },
        { """{"levels": [{"level": 0}]}""", "levels[0].level is not a level number from 1" },
        { """{"levels": [{"level": 1}, {"level": 1}]}""", "levels[1] names level 1 a second time" },
        { """{"levels": [{"level": 1, "money_median": "x"}]}""", "levels[0].money_median is not a number" },
        { """{"levels": [{"level": 1, "lost_median": 1e400}]}""", "levels[0].lost_median is not a number" },
    };

    [Theory]
    [MemberData(nameof(EarlierReports))]
    public void AnEarlierReportWhoseLevelsCannotBeComparedIsRefusedNamingTheEntryInsteadOfComparingNothing(string json, string? damage)
    {
        var file = Path.Combine(Path.GetTempPath(), $"scoopfall-against-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        try
        {
            var read = ReportFigures.TryRead(file, out _, out var error);

            // Reading must succeed exactly when no damage is expected.
            Assert.Equal(damage is null, read);
            if (damage is not null)
            {
                Assert.Contains($"whose {damage}.", error, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AnEarlierReportWithoutEndIsRefusedWithinItsBoundInsteadOfFillingTheMemory()
    {
        // This device yields zero bytes without end and has no useful length, so the bound has to
        // hold while reading. The path exists on Unix-like systems.
        var read = ReportFigures.TryRead("/dev/zero", out _, out var error);

        Assert.False(read);
        Assert.Contains("larger than the 16 MB", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheJsonHoldsEveryFigureTheComparisonReadsAndTheLossesPerPlacement()
    {
        // The money is out of order on purpose: sorted it is 5, 7, 9, so the median is 7, not the
        // middle run's 9.
        var row = Row(1, [5, 9, 7]);
        var figures = ReportFigures.Build(SurveyOfNothing(), [row], BotProfile.Careful, 3, 2, TimeSpan.FromSeconds(1.5), []);

        var level = figures["levels"]![0]!.AsObject();
        Assert.Equal("careful", level["profile"]!.GetValue<string>());
        Assert.Equal(7, level["money_median"]!.GetValue<double>());
        Assert.Equal(1, level["completion_rate"]!.GetValue<double>());
        // Ties the list of compared figures to what Build writes, so a name added to one and not
        // the other fails here.
        foreach (var figure in ReportFigures.Compared)
        {
            Assert.True(level.ContainsKey(figure), figure);
        }

        // Each of the three runs loses 2 at placement 1, giving a mean of 2 and three runs with a
        // loss. Placements count from 0, so 1 is the barrier.
        var loss = level["lost_by_placement"]![0]!.AsObject();
        Assert.Equal(1, loss["placement"]!.GetValue<int>());
        Assert.Equal("Barrier", loss["kind"]!.GetValue<string>());
        Assert.Equal(2, loss["lost_mean"]!.GetValue<double>());
        Assert.Equal(3, loss["runs_with_loss"]!.GetValue<int>());
        // A report written out and parsed again must show no change against itself.
        Assert.Empty(ReportFigures.Compare(figures, JsonNode.Parse(ReportFigures.Serialize(figures))!.AsObject()));
    }

    /// <summary>
    /// Gives one completed run per money value, with seeds from 1, and each run loses 2 at the
    /// barrier.
    /// </summary>
    private static LevelRow Row(int number, int[] money)
    {
        var level = new SurveyedLevel(number, "Level_00", "Test", [new LevelPlacement { kind = PlacementKind.Cone }, new LevelPlacement { kind = PlacementKind.Barrier, distance = 30 }], 60f);
        var outcomes = money.Select((m, seed) => new TrialOutcome(
            new TrialPlan(number, seed + 1, BotProfile.Careful),
            new TrialResult { Level = number, Seed = seed + 1, Completed = true, Money = m, Lost = 2, LostBy = new Dictionary<int, int> { [1] = 2 } },
            0,
            string.Empty)).ToList();
        return new LevelRow(level, outcomes);
    }

    private static JsonObject Figures(params (string Name, double Value)[] figures)
    {
        var level = new JsonObject { ["level"] = 1 };
        foreach (var (name, value) in figures)
        {
            level[name] = value;
        }

        return new JsonObject { ["levels"] = new JsonArray(level) };
    }

    private static ContentSurvey SurveyOfNothing() => ContentSurvey.Take(null);
}
