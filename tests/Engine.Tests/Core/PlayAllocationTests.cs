using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Core;

/// <summary>
/// What a level does in play with objects made when it loaded: switching subtrees on and off, finding by tag,
/// destroying objects with children, and the first contact of every trigger it passes.
/// </summary>
public sealed class PlayAllocationTests : IDisposable
{
    // One fixed step per frame.
    private readonly HeadlessHost _host = new() { FrameDelta = 0.02f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ActivatingFindingDestroyingAndFirstContactsAllocateNothing()
    {
        var blinking = new GameObject("Blinking");
        for (var i = 0; i < 3; i++)
        {
            new GameObject($"Child {i}", blinking.Transform).AddComponent<Counter>();
        }

        _ = new GameObject("Target") { Tag = "Finish" };

        var doomed = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject($"Doomed {i}");
            go.AddComponent<Counter>();
            new GameObject("Inner", go.Transform).AddComponent<Counter>();
            new GameObject("Inner", go.Transform);
            doomed.Add(go);
        }

        // Gates 2 apart along x; the body moves 0.5 per step, so it meets a new gate every fourth frame.
        var gates = new List<Counter>();
        for (var i = 0; i < 50; i++)
        {
            var gate = new GameObject($"Gate {i}");
            gate.Transform.Position = new Vector3(i * 2f, 0, 0);
            gate.AddComponent<BoxCollider>().IsTrigger = true;
            gates.Add(gate.AddComponent<Counter>());
        }

        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(-2f, 0, 0);
        body.AddComponent<KinematicBody>();
        body.AddComponent<BoxCollider>();
        body.AddComponent<Mover>();

        var found = 0;
        void Frame(int i)
        {
            blinking.SetActive(i % 2 == 0);
            if (GameObject.FindWithTag("Finish") is not null)
            {
                found++;
            }

            EngineObject.Destroy(doomed[i]);
            _host.Step();
        }

        // Warm-up: the first gates, and two rounds of destruction so that both destruction lists have grown.
        for (var i = 0; i < 12; i++)
        {
            Frame(i);
        }

        var entered = gates.Sum(g => g.Enters);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 12; i < 60; i++)
        {
            Frame(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, found);
        Assert.All(doomed, d => Assert.False(d.Exists()));
        Assert.True(gates.Sum(g => g.Enters) - entered >= 10, "the body met too few new gates while measured");
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Component
    {
        public int Enters;

        protected override void OnEnable()
        {
        }

        protected override void OnDisable()
        {
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    private sealed class Mover : Component
    {
        protected override void FixedUpdate() => Transform.Position += new Vector3(0.5f, 0, 0);
    }
}
