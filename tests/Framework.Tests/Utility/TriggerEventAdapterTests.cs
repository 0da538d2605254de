using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class TriggerEventAdapterTests : FrameworkTest
{
    [Fact]
    public void Contacts_reach_the_wired_slots_and_an_empty_slot_is_skipped()
    {
        Host.FrameDelta = Time.FixedDeltaTime;
        var gate = new GameObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var adapter = gate.AddComponent<TriggerEventAdapter>();
        var seen = new List<string>();
        adapter.onTriggerEnter.AddListener(c => seen.Add("enter " + c.GameObject.Name));
        adapter.onTriggerExit.AddListener(c => seen.Add("exit " + c.GameObject.Name));

        var mover = new GameObject("Hand");
        mover.Transform.Position = new Vector3(0, 0, -3);
        mover.AddComponent<BoxCollider>().IsTrigger = true;
        mover.AddComponent<KinematicBody>();

        Host.Step();
        mover.Transform.Position = Vector3.Zero;
        Host.Step(3);
        mover.Transform.Position = new Vector3(0, 0, 3);
        Host.Step();

        Assert.Equal(["enter Hand", "exit Hand"], seen);
        Assert.Equal(0, adapter.onTriggerStay.Count);
    }
}
