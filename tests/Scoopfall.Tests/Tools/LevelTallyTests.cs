/*
 * Lets the bot play the first level in a headless host and compares what LevelTally counted with
 * the level's layout. The tally follows the level while it is played, and Result is asked for once
 * the completion event has been heard. The expected numbers rest on the seed and on
 * Levels/Level_00.json, so a change to that layout may call for new ones here.
 */
using Scoopfall.Tools;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tests.Tools;

public sealed class LevelTallyTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public LevelTallyTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheTallyOfTheFirstLevelCountsWhatTheBotDidAndEveryPieceItTouched()
    {
        _host.Boot(typeof(GameRunner).Assembly);
        // Made before the scene is loaded, so that it is there for the whole level from its start.
        var tally = new LevelTally();
        var completed = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, _) => completed++);
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);
        // The limit of 3000 frames turns a bot that gets stuck into a failed test instead of an
        // endless one.
        Assert.True(_host.RunUntil(() => completed == 1, 3000), "the first level was not completed");

        var result = tally.Result(seed: 1);

        Assert.Equal(1, result.Level);
        Assert.True(result.Completed);
        Assert.InRange(result.Seconds, 5, 30);
        Assert.True(result.Money > 0);
        Assert.Equal(12, result.Kinds[PlacementKind.Cone].Placed);
        // Ties the two counts together: a piece placed but not met must be listed as unreached,
        // once.
        Assert.Equal(result.Kinds.Values.Sum(static k => k.Placed - k.Met), result.Unreached.Count);

        // A barrier that knocks cones off takes them out of the chain before its own contact is heard.
        Assert.True(result.Lost > 0, "the bot lost no cone, so the barrier's contact is not tested");
        Assert.Equal((1, 1), result.Kinds[PlacementKind.Barrier]);

        // Every cone lost is laid at the barrier's placement (placements[5] of Levels/Level_00.json).
        Assert.Equal(new Dictionary<int, int> { [5] = result.Lost }, result.LostBy);
        Assert.Equal(0, Log.ExceptionCount);
    }
}
