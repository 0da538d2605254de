using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Ghosts;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall.Benchmarks;

/// <summary>
/// The first level in play headless, the autoplay bot playing, with and without the ghost of an earlier play of it
/// beside the player: 600 frames from the settled start, the ghost's hand and chain placed every frame. The figures
/// are per frame: the difference of the two rows is what the ghost costs the engine's side of a frame (the window
/// also draws its shapes; bench/window measures that), and Allocated shows it allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    private const int Frames = 600;
    private const int SettleFrames = 30;

    private HeadlessHost _host = null!;
    private int _loads;

    [Params(false, true)]
    public bool Ghost { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, captureLog: false);
        Resources.RootDirectory = Path.Combine(Path.GetDirectoryName(typeof(GameRunner).Assembly.Location)!, "Assets", "Resources");
        _host.Boot(typeof(GameRunner).Assembly);
        _host.InputSource = new AutoplayPointer();
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => _loads++);
        SceneManager.LoadScene(0);
        if (!_host.RunUntil(() => _loads > 0, 2_000))
        {
            throw new InvalidOperationException("the game did not load its first level");
        }

        // One play of the level with its hand sampled every frame (the frames are single steps at 60 a second)
        // is the run the ghost replays.
        LoadLevel();
        var player = Player();
        var times = new List<float>();
        var positions = new List<Vector3>();
        var chains = new List<ushort>();
        var clock = default(RunClock);
        for (var i = 0; i < 20_000 && !player.IsEnded; i++)
        {
            _host.Step();
            clock.Advance(player, 1f / 60f);
            if (clock.Running)
            {
                times.Add(clock.Seconds);
                positions.Add(player.handTransform.Position);
                chains.Add((ushort)player.Cones.Count);
            }
        }

        var track = new GhostTrack(0, 0, clock.Seconds, [.. times], [.. positions], [.. chains], times.Count);
        GhostRace.Source = Ghost ? new OneGhost(track) : null;
    }

    /// <summary>Loads the level afresh, so that every operation plays the same stretch of it, with its ghost when there is one.</summary>
    [IterationSetup]
    public void LoadLevel()
    {
        var loads = _loads;
        PrefabLevelLoader.Instance.LoadLevelWithIndex(0);
        if (!_host.RunUntil(() => _loads > loads, 600))
        {
            throw new InvalidOperationException("level 1 did not load");
        }

        _host.Step(SettleFrames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GhostRace.Source = null;
        _host.Dispose();
    }

    [Benchmark(Description = "level 1 in play, autoplay, per frame", OperationsPerInvoke = Frames)]
    public void PlayLevel() => _host.Step(Frames);

    private static PlayerController Player() =>
        PrefabLevelLoader.Instance.CurrentLevelRuntime!.GetComponent<LevelBehaviour>()!.player;

    private sealed class OneGhost(GhostTrack track) : IGhostSource
    {
        public GhostTrack? GhostFor(int levelIndex) => levelIndex == track.LevelIndex ? track : null;

        public BestRun? BestOf(int levelIndex) => null;
    }
}
