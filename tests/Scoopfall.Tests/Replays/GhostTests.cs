/*
 * Checks that the ghost of a level's best run moves as that run did and can be hidden without
 * changing the game. Each test plays level 2 twice with the same options: the first run leaves its
 * track in the data folder, and the second is given that track to race. A callback passed to
 * PlayTrial notes the state of player and ghost after a frame, and the assertions go through these
 * notes once the run is over. The second run has a data folder of its own, apart from the one the
 * track was read from.
 */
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
            // There are frames without a level in place or without a ghost in it, and these are
            // left out of the notes.
            if (Level() is not { } level || level.GetComponentInChildren<GhostHand>() is not { } ghost)
            {
                return;
            }

            var player = level.GetComponent<LevelBehaviour>()!.player;
            // IsEnded is taken along with IsStarted so that the frames after the finish are
            // compared too.
            frames.Add((player.handTransform.Position, ghost.HandPosition, player.Cones.Count, ghost.ConesShown, player.IsStarted || player.IsEnded, ghost.RunSeconds));
        }, track);

        // Equal money shows that the ghost did not disturb the run it accompanied.
        Assert.Equal(first.Money, second.Money);
        var run = frames.Where(f => f.Started).ToList();
        // Guards the loop below against passing on a run cut short. If no frame was noted as
        // started, run[^1] throws and the test fails as well.
        Assert.True(run[^1].Seconds >= track.Seconds, $"the run was watched for {run[^1].Seconds} s of the {track.Seconds} s recorded");
        for (var i = 0; i < run.Count; i++)
        {
            // Compared exactly, with no tolerance: at each of the three frame rates the ghost must
            // give the very position the hand had.
            Assert.True(run[i].Hand == run[i].Ghost, $"frame {i} of the run at {fps} fps: the hand at {run[i].Hand}, the ghost at {run[i].Ghost}");
            // The ghost shows no more than MaxCones cones, so a longer chain is cut to that number
            // before the comparison.
            Assert.Equal(Math.Min(run[i].Chain, GhostHand.MaxCones), run[i].GhostChain);
        }

        // Two hands that both stood still would pass the loop, so the hand must also have
        // travelled more than 20 units along Z.
        Assert.Contains(run, f => f.Hand.Z > track.PositionAt(0).Z + 20f);
    }

    /// <summary>G: the ghost's shapes leave the drawn list and come back, the setting in the prefs follows, and the run is the same.</summary>
    [Fact]
    public void HidingTheGhostTakesItsShapesOffTheScreenAndIsKeptInTheSetting()
    {
        var options = Options(60);
        var first = GameRunner.PlayTrial(options);
        var track = KeptTrack(1);
        var race = Directory.CreateTempSubdirectory("scoopfall-ghost-hidden-").FullName;
        var drawn = new List<(int Frame, bool Shown, int Shapes, int Setting)>();
        var frame = 0;
        var second = GameRunner.PlayTrial(options with { DataDir = race }, () =>
        {
            if (Level()?.GetComponentInChildren<GhostHand>() is not { } ghost)
            {
                return;
            }

            frame++;
            // Frames are counted from the first one with a ghost. The setting is toggled off at
            // 200 and on again at 400, and the checks below leave out these two frames themselves.
            if (frame == 200 || frame == 400)
            {
                GhostRace.ToggleVisible();
            }

            var shapes = 0;
            foreach (var renderer in Tinmarsh.Engine.Rendering.MeshRenderer.Active)
            {
                shapes += renderer.SharedMaterial?.Name == "Ghost" ? 1 : 0;
            }

            // The default of -1 tells a setting that was never stored from a stored 0 or 1.
            drawn.Add((frame, ghost.IsShown, shapes, Tinmarsh.Engine.Prefs.PlayerPrefs.GetInt(GhostRace.VisibleKey, -1)));
        }, track);

        Assert.Equal(first.Money, second.Money);
        Assert.All(drawn.Where(d => d.Frame is > 50 and < 200), d => Assert.True(d.Shown && d.Shapes > 0));
        Assert.All(drawn.Where(d => d.Frame is > 200 and < 400), d => Assert.True(!d.Shown && d.Shapes == 0 && d.Setting == 0));
        Assert.All(drawn.Where(d => d.Frame > 400), d => Assert.True(d.Shown && d.Shapes > 0 && d.Setting == 1));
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

    /// <summary>
    /// Takes an index counted from 0, so the level 2 of Options is asked for as 1.
    /// </summary>
    private GhostTrack KeptTrack(int levelIndex)
    {
        Assert.True(ReplayFile.TryLoad(BestRuns.PathOf(_data, levelIndex), out var replay, out var problem), problem);
        using (replay)
        {
            return Assert.IsType<GhostTrack>(replay!.Track);
        }
    }

    /// <summary>
    /// A destroyed level can still be referenced by the loader, so Exists is asked too and such a
    /// level counts as none.
    /// </summary>
    private static GameObject? Level() => PrefabLevelLoader.Instance.CurrentLevelRuntime is { } level && level.Exists() ? level : null;
}
