using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game.Input;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;
using Tinmarsh.Orrery.Integrations;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall.Benchmarks;

/// <summary>
/// The game as the executable runs it headless, the autoplay bot playing a level: 600 frames from the moment its
/// load has settled ("start": the run, cones, gates, obstacles) and the 600 frames that end just before the next
/// level's load ("end": the finish, selling, the money stack, the success panel and Continue). Together they cover
/// the whole level. The figures are per frame: Allocated is bytes per frame, Gen0 collections per 1,000 frames.
/// With <see cref="Delivery"/> on, the analytics go to a local receiver as they would to a collector; the bytes
/// then include what the sender allocates on its own threads.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBenchmarks
{
    /// <summary>Frames of one operation: a level of the first few from its settled start to its end.</summary>
    public const int Frames = 600;

    /// <summary>Frames between a completed load and the start of the measurement, as the summary line waits.</summary>
    private const int SettleFrames = 30;

    /// <summary>Frames left out before the next load starts, for the bot's small run-to-run differences.</summary>
    private const int EndMargin = 20;

    private HeadlessHost _host = null!;
    private int _loads;
    private int _loadStarts;
    private int _framesToNextLoad;
    private int _startsBeforeOp;
    private int _operations;
    private int _operationsIntoNextLoad;

    [Params(0, 3)]
    public int LevelIndex { get; set; }

    [Params("start", "end")]
    public string Part { get; set; } = "start";

    [Params(false, true)]
    public bool Delivery { get; set; }

    private LocalReceiver? _receiver;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, captureLog: false);
        if (Delivery)
        {
            _receiver = new LocalReceiver();
            AnalyticsSettings.ConfigureDelivery(new OtlpSettings(new Uri(_receiver.BaseUrl + "/v1/logs"), [], TimeSpan.FromSeconds(10)), "scoopfall", "bench");
        }
        Resources.RootDirectory = Path.Combine(Path.GetDirectoryName(typeof(GameRunner).Assembly.Location)!, "Assets", "Resources");
        _host.Boot(typeof(GameRunner).Assembly);
        _host.InputSource = new AutoplayPointer();
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => _loads++);
        EventBus<LevelLoadStartedEvent>.AddListener((_, _) => _loadStarts++);
        SceneManager.LoadScene(0);
        if (!_host.RunUntil(() => _loads > 0, 2_000))
        {
            throw new InvalidOperationException("the game did not load its first level");
        }

        // One play of the level tells how long the bot takes from the settled start to Continue.
        LoadLevel();
        var starts = _loadStarts;
        var frames = 0;
        while (_loadStarts == starts && frames < 20_000)
        {
            _host.Step();
            frames++;
        }

        _framesToNextLoad = frames - 1;
        if (_framesToNextLoad < Frames + EndMargin)
        {
            throw new InvalidOperationException($"level {LevelIndex} lasts {_framesToNextLoad} frames, fewer than one measured stretch");
        }
    }

    /// <summary>Loads the level afresh, so that every operation plays the same stretch of it.</summary>
    [IterationSetup]
    public void LoadLevel()
    {
        var loads = _loads;
        PrefabLevelLoader.Instance.LoadLevelWithIndex(LevelIndex);
        if (!_host.RunUntil(() => _loads > loads, 600))
        {
            throw new InvalidOperationException($"level {LevelIndex} did not load");
        }

        _host.Step(SettleFrames);
        if (Part == "end" && _framesToNextLoad > 0)
        {
            _host.Step(_framesToNextLoad - EndMargin - Frames);
        }

        _startsBeforeOp = _loadStarts;
    }

    /// <summary>Counts the operations that ran into the next level's load, which would not be the level's own frames.</summary>
    [IterationCleanup]
    public void CountLoadsInOperation()
    {
        _operations++;
        if (_loadStarts != _startsBeforeOp)
        {
            _operationsIntoNextLoad++;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// level {LevelIndex}, {Part}, delivery {(Delivery ? "on" : "off")}: {_operationsIntoNextLoad} of {_operations} operations ran into the next level's load; the level lasts {_framesToNextLoad} frames from its settled start to Continue; {_receiver?.Requests ?? 0} requests received");
        _host.Dispose();
        _receiver?.Dispose();
    }

    [Benchmark(Description = "level in play, autoplay, per frame", OperationsPerInvoke = Frames)]
    public void PlayLevel() => _host.Step(Frames);
}
