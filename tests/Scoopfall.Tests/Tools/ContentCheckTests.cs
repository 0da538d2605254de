/*
 * Checks the text form of a trial's result and the verdict ContentCheck draws from many trials.
 * The first test formats a TrialResult, parses it back and compares the two. The second feeds
 * Evaluate the made-up outcomes listed in Cases, so no game is run, and compares the problems it
 * returns with the expected texts. Played and Explored build those outcomes for the two bot
 * profiles, both through Outcome.
 */
using Scoopfall.Tools;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tests.Tools;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The level's number counts from 1 and its file name from 0, so level 3 is Level_02. The
    /// outcomes name a piece by its placement's index here and its place in the row, both from 0:
    /// (0, 2) is the third of the three cones.
    /// </summary>
    private static readonly SurveyedLevel Level = new(
        3,
        "Level_02",
        "Cone upgrade",
        [
            new LevelPlacement { kind = PlacementKind.Cone, lane = 0, distance = 8, count = 3 },
            new LevelPlacement { kind = PlacementKind.Barrier, lane = 1, distance = 40 },
            new LevelPlacement { kind = PlacementKind.CherryGate, lane = 6, distance = 50 },
        ]);

    [Fact]
    public void ATrialLineReadsBackAsItWasWritten()
    {
        var result = new TrialResult
        {
            Level = 3, Seed = 7, Completed = true, Seconds = 14.25, Collected = 12, Lost = 2, Sold = 3, Customers = 4, Money = 31, Exceptions = 0,
            Kinds = new Dictionary<PlacementKind, (int, int)> { [PlacementKind.Cone] = (3, 3), [PlacementKind.CherryGate] = (0, 1) },
            Unreached = [(2, 0)],
            LostBy = new Dictionary<int, int> { [1] = 2, [-1] = 1 },
        };

        Assert.True(TrialResult.TryParse(result.Format(), out var back));
        Assert.Equal(result.Format(), back.Format());
        // Equal text would not show a loss that Format itself makes, so the collections are
        // compared with the result as it was built.
        Assert.Equal(result.Kinds, back.Kinds);
        Assert.Equal(result.Unreached, back.Unreached);
        Assert.Equal(result.LostBy, back.LostBy);
        Assert.Null(TrialResult.Find("summary: levels_completed=1\n"));
        // A line that starts as a trial line but has a seed that is no number yields null, as does
        // text without a trial line.
        Assert.Null(TrialResult.Find("trial: level=3 seed=x\n"));
    }

    /// <summary>
    /// Each row holds a name, the outcomes and a fragment of each problem expected. In the first
    /// row (2, 0) is missing from all three runs and is reported, while (1, 0) and (0, 2) were each
    /// missed by some runs and reached by another. In the third row the explorer fails as well, yet
    /// the one problem expected concerns the careful bot's seed 2 of 2: an explorer that does not
    /// finish is no problem in itself.
    /// </summary>
    public static TheoryData<string, TrialOutcome[], string[]> Cases => new()
    {
        {
            "a piece one run reached is reachable; one no run reached is reported",
            [Played(1, unreached: [(1, 0), (2, 0)]), Played(2, unreached: [(2, 0)]), Explored(1, unreached: [(0, 2), (2, 0)])],
            ["level 3 (Levels/Level_02.json, \"Cone upgrade\"): placements[2] CherryGate at lane 6, distance 50 was never reached by the bot in 3 runs."]
        },
        {
            "a cone of a row is named by its place in the row",
            [Played(1, unreached: [(0, 2)]), Explored(1, unreached: [(0, 2)])],
            ["placements[0] Cone at lane 0, distance 8 (cone 3 of 3) was never reached by the bot in 2 runs."]
        },
        {
            "a level the playing bot does not finish on one seed cannot be completed",
            [Played(1), Played(2, completed: false), Explored(1, completed: false)],
            ["level 3 (Levels/Level_02.json, \"Cone upgrade\") cannot be completed: the bot failed on seed 2 of 2 (the bot did not reach the end of the level within the run's time)."]
        },
        {
            "a run that caught exceptions is a failure with its reason",
            [Played(1), new TrialOutcome(new TrialPlan(3, 2, BotProfile.Careful), null, 139, "the run ended with status 139 before it finished: no message")],
            ["cannot be completed: the bot failed on seed 2 of 2 (the run ended with status 139 before it finished: no message)."]
        },
        {
            "every piece reached in some run and every level finished is no problem",
            [Played(1, unreached: [(1, 0)]), Explored(1, unreached: [(2, 0)]), Played(2, unreached: [(0, 0)])],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCheckNamesEachLevelNotCompletedAndEachPieceNoRunReached(string name, TrialOutcome[] outcomes, string[] expected)
    {
        var problems = ContentCheck.Evaluate([Level], outcomes);

        // The count is checked first, with the problems printed on failure. The loop then pairs
        // the texts by position, so the order of the problems matters too.
        Assert.True(expected.Length == problems.Count, $"{name}: {string.Join(" | ", problems)}");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Contains(expected[i], problems[i], StringComparison.Ordinal);
            Assert.Contains("Make sure", problems[i], StringComparison.Ordinal);
        }
    }

    private static TrialOutcome Played(int seed, bool completed = true, (int, int)[]? unreached = null) => Outcome(seed, BotProfile.Careful, completed, unreached);

    private static TrialOutcome Explored(int seed, bool completed = true, (int, int)[]? unreached = null) => Outcome(seed, BotProfile.Explorer, completed, unreached);

    /// <summary>
    /// Stands for a run that ended normally, with status 0 and no message, whether or not the level
    /// was completed. Leaving out the unreached pieces means that all were reached.
    /// </summary>
    private static TrialOutcome Outcome(int seed, BotProfile profile, bool completed, (int, int)[]? unreached) =>
        new(new TrialPlan(3, seed, profile, profile == BotProfile.Explorer ? 2 : 0), new TrialResult { Level = 3, Seed = seed, Completed = completed, Unreached = unreached ?? [] }, 0, string.Empty);
}
