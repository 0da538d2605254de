using System.Numerics;
using Scoopfall.Replays;
using Tinmarsh.Engine.Core;
using Tinmarsh.Game;
using Tinmarsh.Game.Ghosts;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall.Tests.Replays;

public sealed class GhostTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-ghost-tests-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The bot plays level 2 and its run is kept as the level's best; the same run again, racing that best, has the
    /// ghost's hand where its own hand is on every frame, from the first press to the money stack.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheGhostsHandIsWhereTheReplayedRunsHandWasOnEveryFrame(int fps)
    {
        var options = Options(fps);
        var first = GameRunner.PlayTrial(options);
        Assert.True(first.Completed);
        var track = KeptTrack(1);

        var frames = new List<(Vector3 Hand, Vector3 Ghost, int Chain, int GhostChain, bool Started, float Seconds)>();
        var second = GameRunner.PlayTrial(options with { DataDir = Directory.CreateTempSubdirectory("scoopfall-ghost-race-").FullName }, () =>
        {
            if (Level() is not { } level || level.GetComponentInChildren<GhostHand>() is not { } ghost)
            {
                return;
            }

            var player = level.GetComponent<LevelBehaviour>()!.player;
            frames.Add((player.handTransform.Position, ghost.HandPosition, player.Cones.Count, ghost.ConesShown, player.IsStarted || player.IsEnded, ghost.RunSeconds));
        }, track);

        Assert.Equal(first.Money, second.Money);
        var run = frames.Where(f => f.Started).ToList();
        Assert.True(run[^1].Seconds >= track.Seconds, $"the run was watched for {run[^1].Seconds} s of the {track.Seconds} s recorded");
        for (var i = 0; i < run.Count; i++)
        {
            Assert.True(run[i].Hand == run[i].Ghost, $"frame {i} of the run at {fps} fps: the hand at {run[i].Hand}, the ghost at {run[i].Ghost}");
            Assert.Equal(Math.Min(run[i].Chain, GhostHand.MaxCones), run[i].GhostChain);
        }

        Assert.Contains(run, f => f.Hand.Z > track.PositionAt(0).Z + 20f);
    }

    private GameOptions Options(int fps) => new()
    {
        Headless = true,
        Autoplay = true,
        Trial = true,
        Level = 2,
        Levels = 1,
        Frames = OptionsParser.TrialFrameLimit,
        Seed = 3,
        Fps = fps,
        DataDir = _data,
    };

    private GhostTrack KeptTrack(int levelIndex)
    {
        Assert.True(ReplayFile.TryLoad(BestRuns.PathOf(_data, levelIndex), out var replay, out var problem), problem);
        using (replay)
        {
            return Assert.IsType<GhostTrack>(replay!.Track);
        }
    }

    private static GameObject? Level() => PrefabLevelLoader.Instance.CurrentLevelRuntime is { } level && level.Exists() ? level : null;
}
