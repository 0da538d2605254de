/*
 * Measures the cost of raising one event through EventBus against calling the same delegates
 * directly. Setup builds one array of listeners and registers those same delegates on the bus, so
 * both benchmarks do equal work in the handlers and differ in the dispatch around them.
 */
using BenchmarkDotNet.Attributes;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;

namespace Scoopfall.Benchmarks;

/// <summary>
/// One emit with logging off, against a plain loop over a delegate array holding the same listeners (the
/// baseline), for 1, 8 and 16 listeners.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private HeadlessHost _host = null!;
    private EventListener<PriceChanged>[] _plain = [];
    private readonly object _sender = new();
    /// <summary>
    /// Every handler adds to this sum: with 8 listeners and a DeltaPrice of 3, one pass adds 24.
    /// </summary>
    private int _total;

    [Params(1, 8, 16)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        // Registered before Bootstrap runs, so the module with logEmit off is already there when
        // bootstrapping starts.
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule { logEmit = false }] });
        Bootstrapper.Bootstrap();
        _plain = new EventListener<PriceChanged>[Listeners];
        for (var i = 0; i < Listeners; i++)
        {
            // A separate Counter per slot gives each delegate its own target, so no two entries
            // are equal.
            _plain[i] = new Counter(this).OnPriceChanged;
            EventBus<PriceChanged>.AddListener(_plain[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "plain delegate array")]
    public void PlainLoop()
    {
        var e = new PriceChanged(3, false);
        var listeners = _plain;
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            listeners[i](_sender, e);
        }
    }

    [Benchmark(Description = "EventBus<T>.Emit, logging off")]
    public void Emit() => EventBus<PriceChanged>.Emit(_sender, new PriceChanged(3, false));

    public readonly record struct PriceChanged(int DeltaPrice, bool IsArm);

    private sealed class Counter(EventBusBenchmarks owner)
    {
        public void OnPriceChanged(object sender, PriceChanged e) => owner._total += e.DeltaPrice;
    }
}
