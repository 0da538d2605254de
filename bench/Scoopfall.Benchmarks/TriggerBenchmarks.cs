using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;

namespace Scoopfall.Benchmarks;

/// <summary>
/// One trigger pass over a floor of static trigger boxes with a tenth of the boxes on moving bodies, each body
/// sweeping back and forth across a few gates so that pairs enter, stay and exit in every step.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    private const float Spacing = 1.5f;

    private HeadlessHost _host = null!;
    private Transform[] _movers = [];
    private Vector3[] _origins = [];
    private int _step;

    [Params(1_000, 5_000, 20_000, 80_000)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        var movers = Boxes / 10;
        var statics = Boxes - movers;
        var side = (int)MathF.Ceiling(MathF.Sqrt(statics));
        for (var i = 0; i < statics; i++)
        {
            var gate = new GameObject("Gate");
            gate.Transform.Position = new Vector3(i % side * Spacing, 0, i / side * Spacing);
            gate.AddComponent<BoxCollider>().IsTrigger = true;
        }

        _movers = new Transform[movers];
        _origins = new Vector3[movers];
        for (var j = 0; j < movers; j++)
        {
            var cell = (j * 10) + 5;
            var body = new GameObject("Body");
            _origins[j] = new Vector3(cell % side * Spacing, 0, (cell / side * Spacing) + 0.75f);
            body.Transform.Position = _origins[j];
            body.AddComponent<KinematicBody>();
            body.AddComponent<BoxCollider>();
            body.AddComponent<ContactCounter>();
            _movers[j] = body.Transform;
        }

        // Past the first growth of every pooled array.
        for (var i = 0; i < 1000; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "trigger pass, 10 % of boxes moving")]
    public void Step()
    {
        _step++;
        for (var j = 0; j < _movers.Length; j++)
        {
            _movers[j].Position = _origins[j] + new Vector3(3f * MathF.Sin((_step * 0.05f) + j), 0, 0);
        }

        TriggerWorld.Step();
    }

    public sealed class ContactCounter : Component
    {
        public int Entered;
        public int Exited;

        protected override void OnTriggerEnter(Collider other) => Entered++;

        protected override void OnTriggerExit(Collider other) => Exited++;
    }
}
