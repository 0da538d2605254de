/*
 * Checks that TriggerEventAdapter passes physics contacts on to its event slots and that copies of
 * a template don't share them. A kinematic "Hand" is moved in and out of trigger boxes by setting
 * its position, and Host.Step lets the engine notice each move. Listeners collect names in lists,
 * which are compared at the end.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class TriggerEventAdapterTests : FrameworkTest
{
    [Fact]
    public void Contacts_reach_the_wired_slots_and_an_empty_slot_is_skipped()
    {
        // A frame as long as the fixed step lets each Host.Step advance the physics by one step's
        // worth of time.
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

        // This step runs with the hand still outside, so the enter contact comes from the move
        // that follows.
        Host.Step();
        mover.Transform.Position = Vector3.Zero;
        // Several steps inside the box produce only one "enter". The stay slot has no listener all
        // this while and must be passed over quietly.
        Host.Step(3);
        mover.Transform.Position = new Vector3(0, 0, 3);
        Host.Step();

        Assert.Equal(["enter Hand", "exit Hand"], seen);
        Assert.Equal(0, adapter.onTriggerStay.Count);
    }

    [Fact]
    public void A_copy_of_a_template_adapter_starts_with_empty_slots_of_its_own()
    {
        Host.FrameDelta = Time.FixedDeltaTime;
        var template = GameObject.CreateTemplateRoot("Gate");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        var seenByTemplate = new List<string>();
        // This listener belongs to the template's slot. If copies took it over or shared the slot,
        // its list would fill up below.
        template.AddComponent<TriggerEventAdapter>().onTriggerEnter.AddListener(c => seenByTemplate.Add(c.GameObject.Name));

        var wired = EngineObject.Instantiate(template).GetComponent<TriggerEventAdapter>()!;
        var seen = new List<string>();
        wired.onTriggerEnter.AddListener(c => seen.Add(c.GameObject.Name));
        var bare = EngineObject.Instantiate(template);
        // Standing 5 units away, this copy is touched separately from the wired one at the origin.
        bare.Transform.Position = new Vector3(5, 0, 0);

        var mover = new GameObject("Hand");
        mover.Transform.Position = new Vector3(0, 0, -3);
        mover.AddComponent<BoxCollider>().IsTrigger = true;
        mover.AddComponent<KinematicBody>();
        Host.Step();
        // The hand visits the wired copy at x = 0 and then the bare one at x = 5, backing out to z
        // = -3 after each visit. Only the first visit may record a name.
        foreach (var x in new[] { 0f, 5f })
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            Host.Step(2);
            mover.Transform.Position = new Vector3(x, 0, -3);
            Host.Step();
        }

        // The second visit meets a copy without listeners, and that must not lead to a logged
        // exception.
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(["Hand"], seen);
        Assert.Empty(seenByTemplate);
        Assert.Equal(0, bare.GetComponent<TriggerEventAdapter>()!.onTriggerEnter.Count);
    }
}
