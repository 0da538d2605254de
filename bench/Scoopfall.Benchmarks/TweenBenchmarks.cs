using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tweening;

namespace Scoopfall.Benchmarks;

/// <summary>
/// 64k float tweens advanced by one frame, side by side with a hand-written loop (the baseline) that eases and
/// writes the same 64k values: a float field on each of 64k objects, as a game's alphas or levels would be.
/// The tweens use the target accessors (static lambdas, nothing captured).
/// </summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmarks
{
    public const int Count = 65_536;
    private const float Dt = 1f / 60f;

    private readonly Box[] _boxes = new Box[Count];
    private readonly Manual[] _manual = new Manual[Count];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        for (var i = 0; i < Count; i++)
        {
            _boxes[i] = new Box();

            // Long enough never to finish during a run, so every iteration does the same work.
            Tween.To(_boxes[i], static b => b.Value, static (b, v) => b.Value = v, 1f, 1e6f);
            _manual[i] = new Manual { From = 0f, To = 1f, Duration = 1e6f };
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "hand-written loop, 64k values")]
    public void HandWritten()
    {
        var manual = _manual;
        var boxes = _boxes;
        for (var i = 0; i < manual.Length; i++)
        {
            ref var m = ref manual[i];
            m.Elapsed += Dt;
            var t = m.Elapsed >= m.Duration ? 1f : m.Elapsed / m.Duration;
            boxes[i].Value = m.From + ((m.To - m.From) * Easing.Evaluate(Easing.Default, t));
        }
    }

    [Benchmark(Description = "advance 64k float tweens")]
    public void Advance() => TweenEngine.Advance(Dt, Dt);

    public sealed class Box
    {
        public float Value;
    }

    private struct Manual
    {
        public float From;
        public float To;
        public float Duration;
        public float Elapsed;
    }
}

/// <summary>The same frame with getter and setter closures that each capture their index (one delegate pair per tween).</summary>
[MemoryDiagnoser]
public class TweenClosureUpdateBenchmarks
{
    private readonly float[] _values = new float[TweenUpdateBenchmarks.Count];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        for (var i = 0; i < _values.Length; i++)
        {
            var index = i;
            Tween.To(() => _values[index], v => _values[index] = v, 1f, 1e6f);
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "advance 64k float tweens, capturing closures")]
    public void Advance() => TweenEngine.Advance(1f / 60f, 1f / 60f);
}

/// <summary>Starting tweens and building sequences once the pool is warm: each iteration ends the previous batch first.</summary>
[MemoryDiagnoser]
public class TweenStartBenchmarks
{
    private const int Count = TweenUpdateBenchmarks.Count;
    private const int Sequences = 1_024;

    private readonly float[] _values = new float[Count];
    private readonly Func<float>[] _getters = new Func<float>[Count];
    private readonly Action<float>[] _setters = new Action<float>[Count];
    private readonly Action _callback = () => { };
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            _getters[i] = () => _values[index];
            _setters[i] = v => _values[index] = v;
        }

        // Warm the pool to its working size.
        StartFloats();
        BuildSequences();
        Tween.KillAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "start 64k float tweens")]
    public void StartFloats()
    {
        Tween.KillAll();
        for (var i = 0; i < Count; i++)
        {
            Tween.To(_getters[i], _setters[i], 1f, 2f).SetEase(Ease.InOutSine).SetDelay(0.1f);
        }
    }

    [Benchmark(Description = "build 1k sequences of 3 tweens and a callback")]
    public void BuildSequences()
    {
        Tween.KillAll();
        for (var i = 0; i < Sequences; i++)
        {
            Tween.Sequence()
                .Append(Tween.To(_getters[i], _setters[i], 1f, 0.5f))
                .Join(Tween.To(_getters[i + 1], _setters[i + 1], 1f, 0.5f))
                .Append(Tween.To(_getters[i + 2], _setters[i + 2], 0f, 0.5f))
                .AppendCallback(_callback)
                .SetLoops(2);
        }
    }
}
