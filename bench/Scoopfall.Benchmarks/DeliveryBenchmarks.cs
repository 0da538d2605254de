using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Integrations;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall.Benchmarks;

/// <summary>
/// Delivery throughput: a full outbox (1,000 progression entries on disk) uploaded to a local receiver through the
/// frame loop, as the game does it: batches encoded, compressed and posted off the main thread, each answer applied
/// in a frame's completion phase and written to the outbox file. The figure is per entry; entries per second are
/// its inverse. The main thread yields between frames, as a game waiting for its next frame does.
/// </summary>
[MemoryDiagnoser]
public class DeliveryBenchmarks
{
    public const int Entries = Outbox.Capacity;

    private HeadlessHost _host = null!;
    private LocalReceiver _receiver = null!;
    private string _folder = null!;
    private Outbox? _outbox;
    private Uploader? _uploader;
    private int _delivered;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, captureLog: false);
        _folder = Directory.CreateTempSubdirectory("scoopfall-delivery-bench-").FullName;
        AnalyticsSettings.Configure(_folder, offline: false);
        _receiver = new LocalReceiver();
        AnalyticsSettings.ConfigureDelivery(new OtlpSettings(new Uri(_receiver.BaseUrl + "/v1/logs"), [], TimeSpan.FromSeconds(10)), "scoopfall", "bench");
    }

    [IterationSetup]
    public void FillOutbox()
    {
        _outbox?.Dispose();
        var path = Path.Combine(AnalyticsSettings.OutboxDirectory, "bench.jsonl");
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        _outbox = new Outbox("bench");
        _delivered = 0;
        _uploader = new Uploader(_outbox, _ => _delivered++, static (_, _) => { });
        for (var i = 0; i < Entries; i++)
        {
            _outbox.Add("progression", new JsonObject { ["status"] = "complete", ["progression"] = "Level_" + (i % 12), ["score"] = i });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {_receiver.Requests} requests received");
        _outbox?.Dispose();
        _receiver.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "deliver a full outbox to a local receiver, per entry", OperationsPerInvoke = Entries)]
    public void Deliver()
    {
        _uploader!.Schedule();
        while (_delivered < Entries)
        {
            _host.Step();
            Thread.Yield();
        }
    }
}
