using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;

namespace Scoopfall.Benchmarks;

/// <summary>One frame of the loop with 1,000 objects, each with one component that moves it in Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        for (var i = 0; i < 1000; i++)
        {
            new GameObject("Mover " + i).AddComponent<Mover>();
        }

        // Past Start and the first growth of every list.
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame with 1,000 updating objects")]
    public void Frame() => _host.Step();

    public sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0f, 0f, 0.01f);
    }
}
