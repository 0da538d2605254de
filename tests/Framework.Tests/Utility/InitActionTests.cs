/*
 * Checks when an init action runs, what DestroyOnInit removes and how an EventSlot calls its
 * listeners. The timing tests drive the engine by hand: they set a component up, activate or copy
 * its object, then call Host.Step to let a frame pass. Settings such as actionTime and immediate
 * must be in place before the moment they govern.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class InitActionTests : FrameworkTest
{
    // Counts after: the object's first activation, its first frame, then two disable/enable cycles.
    [Theory]
    [InlineData(ComponentInitEventType.Created, 1, 1, 1)]
    [InlineData(ComponentInitEventType.Enabled, 1, 1, 3)]
    [InlineData(ComponentInitEventType.FirstFrame, 0, 1, 1)]
    public void The_action_runs_at_its_chosen_moment(ComponentInitEventType moment, int afterActivation, int afterFirstFrame, int afterReenabling)
    {
        var go = new GameObject("Actor");
        // The object is inactive while the component is added, so actionTime can be set before the
        // first activation. On an active object the Created and Enabled moments could pass before
        // the choice was made.
        go.SetActive(false);
        var action = go.AddComponent<CountingAction>();
        action.actionTime = moment;

        go.SetActive(true);
        var counts = new List<int> { action.Count };
        Host.Step();
        counts.Add(action.Count);
        // Only the Enabled moment comes round again: one run at activation plus two here gives 3.
        // The step after the loop gives a FirstFrame action the chance to run twice, and its count
        // must stay 1.
        for (var i = 0; i < 2; i++)
        {
            action.Enabled = false;
            action.Enabled = true;
        }

        Host.Step();
        counts.Add(action.Count);

        Assert.Equal([afterActivation, afterFirstFrame, afterReenabling], counts);
    }

    [Fact]
    public void A_new_component_acts_on_its_first_frame()
    {
        Assert.Equal(ComponentInitEventType.FirstFrame, new GameObject("Actor").AddComponent<DestroyOnInit>().actionTime);
    }

    [Theory]
    [InlineData(false, "DestroyOnInit: destroying 'Marker(Copy)' deferred, at the end of the frame")]
    [InlineData(true, "DestroyOnInit: destroying 'Marker(Copy)' immediately")]
    public void DestroyOnInit_in_a_template_removes_the_copy_with_its_children_on_the_first_frame(bool immediate, string warning)
    {
        var template = GameObject.CreateTemplateRoot("Level");
        // The marker is part of the template, so Instantiate copies it together with its
        // component, its immediate flag and its child.
        var marker = new GameObject("Marker", template.Transform);
        _ = new GameObject("Child", marker.Transform);
        marker.AddComponent<DestroyOnInit>().immediate = immediate;

        var level = EngineObject.Instantiate(template);
        var copy = level.Transform.GetChild(0).GameObject;
        // The warning contains the object's name, so the copy gets one that can't be confused with
        // the template's marker.
        copy.Name = "Marker(Copy)";
        var child = copy.Transform.GetChild(0).GameObject;
        Assert.True(copy.Exists());

        Host.Step();

        Assert.False(copy.Exists());
        Assert.False(child.Exists());
        // Only the copy goes. The marker inside the template must survive, or later copies would
        // lack it.
        Assert.True(marker.Exists());
        Assert.Equal(0, level.Transform.ChildCount);
        Assert.Contains(new LogEntry(LogLevel.Warning, warning), Logged.Entries);
    }

    [Fact]
    public void An_event_slot_calls_its_callbacks_in_order_and_an_empty_slot_does_nothing()
    {
        var calls = new List<string>();
        var slot = new EventSlot<int>();
        // Invoking a slot before it has a listener must simply return.
        slot.Invoke(1);

        slot.AddListener(v => calls.Add("a" + v));
        slot.AddListener(v =>
        {
            calls.Add("b" + v);
            // A listener added during a call joins the slot, so Count becomes 3, but it isn't run
            // by the call in progress: "late2" is missing from the list.
            slot.AddListener(w => calls.Add("late" + w));
        });
        slot.Invoke(2);

        Assert.Equal(["a2", "b2"], calls);
        Assert.Equal(3, slot.Count);
    }

    private sealed class CountingAction : InitActionMonoBehaviour
    {
        public int Count { get; private set; }

        protected override void PerformAction() => Count++;
    }
}
