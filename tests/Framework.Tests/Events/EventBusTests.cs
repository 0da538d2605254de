/*
 * Pins the behaviour of the static, per-type EventBus: calling order, changes made to the listener
 * list during an emit, logging, and memory use. Listeners write to a shared call list, and the
 * tests compare that list with the expected sequence. A configuration module must be registered
 * before a bus is used, so nearly every test begins with RegisterBusConfig. The listener lists are
 * static and outlive a single test object; creating a new host empties them.
 */
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Orrery.Common.Tests.Events;

public sealed class EventBusTests : FrameworkTest
{
    private const string ConfigMissing = "No instances of EventBusConfigModule is registered! Make sure you have an instance registered on the ModuleRegistry.";

    /// <summary>
    /// Static because Change is static and its extra listener needs somewhere to write. The
    /// constructor points it at the current test's call list.
    /// </summary>
    private static List<string>? s_changeLog;

    private readonly List<string> _calls = [];

    public EventBusTests() => s_changeLog = _calls;

    [Fact]
    public void Listeners_are_called_newest_first_with_the_sender_and_the_event()
    {
        RegisterBusConfig();
        var sender = new object();
        // Each pass has its own name variable, so the three listeners record different letters.
        foreach (var name in new[] { "A", "B", "C" })
        {
            EventBus<Ping>.AddListener((s, e) => _calls.Add($"{name}:{e.Value}:{ReferenceEquals(s, sender)}"));
        }

        EventBus<Ping>.Emit(sender, new Ping(7));

        Assert.Equal(["C:7:True", "B:7:True", "A:7:True"], _calls);
    }

    // Listeners L0..L3 are added in that order, so an emit calls L3, L2, L1, L0. L2 changes the list once, the
    // first time it is called; the second emit shows what that change left behind.
    public static TheoryData<string, string, string> ChangesDuringEmit => new()
    {
        { "nothing", "L3 L2 L1 L0", "L3 L2 L1 L0" },
        { "remove itself", "L3 L2 L1 L0", "L3 L1 L0" },
        { "remove L3, already called", "L3 L2 L1 L0", "L2 L1 L0" },
        { "remove L0, not yet called", "L3 L2 L1", "L3 L2 L1" },
        { "remove L1 and L0, not yet called", "L3 L2", "L3 L2" },
        { "remove L3 and L0", "L3 L2 L1", "L2 L1" },
        { "remove every listener", "L3 L2", "" },
        { "add L4", "L3 L2 L1 L0", "L4 L3 L2 L1 L0" },
        { "emit again, then remove L0", "L3 L2 L3 L2 L1 L0 L1", "L3 L2 L1" },
        { "remove L0, then emit again", "L3 L2 L3 L2 L1 L1", "L3 L2 L1" },
        { "emit again with a new newest listener that removes itself and L0", "L3 L2 X L3 L2 L1 L1", "L3 L2 L1" },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringEmit))]
    public void Changing_the_list_during_an_emit_never_calls_a_listener_twice_nor_a_removed_one(string change, string firstEmit, string secondEmit)
    {
        RegisterBusConfig();
        // Only the first four are registered at the start; L4 is there for the case that adds a
        // listener during an emit.
        var listeners = new EventListener<Ping>[5];
        var changed = false;
        for (var i = 0; i < listeners.Length; i++)
        {
            var name = "L" + i;
            listeners[i] = i == 2
                ? (s, e) =>
                {
                    _calls.Add(name);
                    // Nested emits call L2 again. The flag is set before the change is made, so
                    // the change does not start itself over without end.
                    if (!changed)
                    {
                        changed = true;
                        Change(change, listeners);
                    }
                }
                : (s, e) => _calls.Add(name);
        }

        for (var i = 0; i < 4; i++)
        {
            EventBus<Ping>.AddListener(listeners[i]);
        }

        EventBus<Ping>.Emit(this, new Ping(1));
        // Holds the calls of nested emits as well, in the order they happened, since these run
        // inside the outer one.
        var first = string.Join(' ', _calls);
        _calls.Clear();
        EventBus<Ping>.Emit(this, new Ping(2));

        Assert.Equal(firstEmit, first);
        Assert.Equal(secondEmit, string.Join(' ', _calls));
    }

    private static void Change(string change, EventListener<Ping>[] l)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "remove itself":
                EventBus<Ping>.RemoveListener(l[2]);
                break;
            case "remove L3, already called":
                EventBus<Ping>.RemoveListener(l[3]);
                break;
            case "remove L0, not yet called":
                EventBus<Ping>.RemoveListener(l[0]);
                break;
            case "remove L1 and L0, not yet called":
                EventBus<Ping>.RemoveListener(l[1]);
                EventBus<Ping>.RemoveListener(l[0]);
                break;
            case "remove L3 and L0":
                EventBus<Ping>.RemoveListener(l[3]);
                EventBus<Ping>.RemoveListener(l[0]);
                break;
            case "remove every listener":
                // L2 removes itself here along with the others, so the outer emit must cope with a
                // list that has become empty under it.
                for (var i = 0; i < 4; i++)
                {
                    EventBus<Ping>.RemoveListener(l[i]);
                }

                break;
            case "add L4":
                EventBus<Ping>.AddListener(l[4]);
                break;
            case "emit again, then remove L0":
                // The nested emit runs through L3 L2 L1 L0 while L0 is still registered. The outer
                // one then resumes with L1 and must skip L0, now removed.
                EventBus<Ping>.Emit(l, new Ping(3));
                EventBus<Ping>.RemoveListener(l[0]);
                break;
            case "remove L0, then emit again":
                // With L0 gone first, the nested emit calls L3 L2 L1, and the outer one finishes
                // with L1 alone.
                EventBus<Ping>.RemoveListener(l[0]);
                EventBus<Ping>.Emit(l, new Ping(3));
                break;
            case "emit again with a new newest listener that removes itself and L0":
                // Declared before the lambda is assigned because the listener has to name itself
                // in order to be removed.
                EventListener<Ping>? x = null;
                x = (s, e) =>
                {
                    s_changeLog?.Add("X");
                    EventBus<Ping>.RemoveListener(x!);
                    EventBus<Ping>.RemoveListener(l[0]);
                };
                EventBus<Ping>.AddListener(x);
                // The nested emit calls X first, which removes itself and L0, then L3 L2 L1. The
                // outer emit never calls X and must resume at L1, its place undisturbed by X
                // having come and gone.
                EventBus<Ping>.Emit(l, new Ping(3));
                break;
        }
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_takes_one_registration()
    {
        RegisterBusConfig();
        EventListener<Ping> twice = (s, e) => _calls.Add("twice");
        EventBus<Ping>.AddListener(twice);
        EventBus<Ping>.AddListener(twice);
        EventBus<Ping>.Emit(this, default);
        EventBus<Ping>.RemoveListener(twice);
        // This is a different delegate from the registered one, so the removal finds nothing and
        // must pass quietly. The total is two calls from the first emit and one from the second.
        EventBus<Ping>.RemoveListener((s, e) => _calls.Add("never registered"));
        EventBus<Ping>.Emit(this, default);

        Assert.Equal(["twice", "twice", "twice"], _calls);
    }

    [Fact]
    public void A_subscription_set_adds_and_removes_its_listeners_on_every_bus_together()
    {
        RegisterBusConfig();
        // On only collects the listeners. The emit right after it goes unheard because nothing
        // reaches a bus before AddAll.
        var set = new EventSubscriptions()
            .On<Ping>((s, e) => _calls.Add($"ping:{e.Value}"))
            .On<Pong>((s, e) => _calls.Add($"pong:{e.Value}"));

        EventBus<Ping>.Emit(this, new Ping(0));
        set.AddAll();
        EventBus<Ping>.Emit(this, new Ping(1));
        EventBus<Pong>.Emit(this, new Pong(2));
        set.RemoveAll();
        EventBus<Ping>.Emit(this, new Ping(3));
        EventBus<Pong>.Emit(this, new Pong(4));
        // The set can be used again after RemoveAll, and the single listener checked below shows
        // that adding again left no duplicate.
        set.AddAll();
        EventBus<Pong>.Emit(this, new Pong(5));

        Assert.Equal(["ping:1", "pong:2", "pong:5"], _calls);
        Assert.Single(EventBus<Ping>.Listeners);
    }

    [Fact]
    public void Listeners_bound_to_the_same_receiver_and_method_are_equal_for_removal()
    {
        RegisterBusConfig();
        var receiver = new Receiver();
        EventBus<Ping>.AddListener(receiver.OnPing);
        // Naming the method again makes another delegate object. Removal still works because
        // delegates are equal when their target and method are.
        EventBus<Ping>.RemoveListener(receiver.OnPing);
        EventBus<Ping>.Emit(this, new Ping(1));

        Assert.Equal(0, receiver.Count);
        Assert.Empty(EventBus<Ping>.Listeners);
    }

    [Fact]
    public void A_throwing_listener_ends_the_emit_and_leaves_the_list_unchanged()
    {
        RegisterBusConfig();
        EventBus<Ping>.AddListener((s, e) => _calls.Add("A"));
        EventBus<Ping>.AddListener((s, e) => throw new InvalidOperationException("B failed"));
        EventBus<Ping>.AddListener((s, e) => _calls.Add("C"));

        var thrown = Assert.Throws<InvalidOperationException>(() => EventBus<Ping>.Emit(this, default));

        Assert.Equal("B failed", thrown.Message);
        // Newest first, C has run before B throws, and A, the oldest, is never reached.
        Assert.Equal(["C"], _calls);
        Assert.Equal(3, EventBus<Ping>.Listeners.Count);

        // The emit left no state behind: a later removal during an emit still behaves.
        _calls.Clear();
        // Index 1 is the middle one of three, the listener that throws, so the next emit can run
        // to its end.
        EventBus<Ping>.RemoveListener(EventBus<Ping>.Listeners[1]);
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(["C", "A"], _calls);
    }

    [Fact]
    public void Removals_are_remembered_only_while_an_emit_runs_so_a_long_run_holds_no_growing_log()
    {
        RegisterBusConfig();

        // One emit removes more listeners than the log first has room for; none of them is called.
        var many = Enumerable.Range(0, 20).Select(i => (EventListener<Ping>)((s, e) => _calls.Add("L" + i))).ToArray();
        foreach (var listener in many)
        {
            EventBus<Ping>.AddListener(listener);
        }

        EventListener<Ping> remover = (s, e) =>
        {
            _calls.Add("remover");
            foreach (var listener in many)
            {
                EventBus<Ping>.RemoveListener(listener);
            }
        };
        // Added last, it is called first, so the twenty others are removed before their turn
        // comes.
        EventBus<Ping>.AddListener(remover);
        EventBus<Ping>.Emit(this, default);
        Assert.Equal(["remover"], _calls);
        EventBus<Ping>.RemoveListener(remover);

        // A listener removed during an emit and added again after it, then removed and added between emits, round
        // after round: what the bus remembers of a removal must go when the emit ends, or the log grows for good.
        EventListener<Ping> removed = (s, e) => { };
        EventBus<Ping>.AddListener(removed);
        // This listener is newer than the one it removes, so in the first round it acts before the
        // other is reached. From then on the other has been added again and is the newer of the
        // two.
        EventBus<Ping>.AddListener((s, e) => EventBus<Ping>.RemoveListener(removed));
        void Rounds(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The emit takes the listener out and the next line puts it back, so each round
                // ends with the same two registrations.
                EventBus<Ping>.Emit(this, default);
                EventBus<Ping>.AddListener(removed);
                EventBus<Ping>.RemoveListener(removed);
                EventBus<Ping>.AddListener(removed);
            }

            // A stretch with no emit at all: nothing may be remembered of these removals.
            for (var i = 0; i < count; i++)
            {
                EventBus<Ping>.RemoveListener(removed);
                EventBus<Ping>.AddListener(removed);
            }
        }

        // A first run lets the lists reach their working size, so that the measured run below
        // shows only what the rounds themselves allocate.
        Rounds(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Rounds(100_000);

        // Zero bytes over 100,000 rounds means that no buffer grew, which a log of removals kept
        // after an emit would need.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, EventBus<Ping>.Listeners.Count);
    }

    public static TheoryData<string> Operations => new() { "add", "remove", "emit" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Without_a_configuration_module_every_operation_throws_before_changing_anything(string operation)
    {
        // Put straight into the list, because AddListener would itself throw without a
        // configuration module.
        EventBus<Ping>.Listeners.Add((s, e) => _calls.Add("called"));

        var thrown = Assert.Throws<OrreryCommonException>(() =>
        {
            switch (operation)
            {
                case "add": EventBus<Ping>.AddListener((s, e) => { }); break;
                case "remove": EventBus<Ping>.RemoveListener(EventBus<Ping>.Listeners[0]); break;
                default: EventBus<Ping>.Emit(this, default); break;
            }
        });

        Assert.Equal(ConfigMissing, thrown.Message);
        // One listener left shows both that the failed add put nothing in and that the failed
        // removal took nothing out.
        Assert.Single(EventBus<Ping>.Listeners);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Null stands for no log entry. The last row shows that asking for arguments has no effect
    /// while emit logging is off.
    /// </summary>
    public static TheoryData<bool, bool, int, string?> EmitLogs => new()
    {
        { true, true, 1, "EventBus<MoneyStackStartEvent>: Emitting to 1 listeners\nMoney: 120\n\n" },
        { true, false, 1, "EventBus<MoneyStackStartEvent>: Emitting to 1 listeners\n" },
        { true, false, 0, "EventBus<MoneyStackStartEvent>: Emitting to 0 listeners\n" },
        { false, true, 1, null },
    };

    [Theory]
    [MemberData(nameof(EmitLogs))]
    public void The_emit_log_is_one_information_entry_with_the_arguments_when_asked(bool logEmit, bool logArguments, int listeners, string? expected)
    {
        RegisterBusConfig(logEmit, logArguments);
        for (var i = 0; i < listeners; i++)
        {
            EventBus<MoneyStackStartEvent>.AddListener((s, e) => { });
        }

        // Drops what setup may have logged, so the comparison below sees only the entry from the
        // emit.
        Logged.Clear();
        EventBus<MoneyStackStartEvent>.Emit(this, new MoneyStackStartEvent(120));

        Assert.Equal(expected is null ? [] : [new LogEntry(LogLevel.Info, expected)], Logged.Entries);
    }

    [Fact]
    public void Adding_and_removing_log_when_their_flags_are_on_even_for_an_unknown_listener()
    {
        RegisterBusConfig(logAdd: true, logRemove: true);
        EventBus<Ping>.AddListener((s, e) => { });
        // This listener was never registered. The removal is logged all the same, and the list
        // keeps its one entry.
        EventBus<Ping>.RemoveListener((s, e) => { });

        Assert.Equal(
            [new LogEntry(LogLevel.Info, "EventBus<Ping>: Adding listener"), new LogEntry(LogLevel.Info, "EventBus<Ping>: Removing listener")],
            Logged.Entries);
        Assert.Single(EventBus<Ping>.Listeners);
    }

    [Fact]
    public void Buses_of_different_event_types_are_independent_and_a_new_host_clears_them()
    {
        RegisterBusConfig();
        EventBus<Ping>.AddListener((s, e) => _calls.Add("ping"));
        EventBus<MoneyStackStartEvent>.AddListener((s, e) => _calls.Add("money"));

        EventBus<Ping>.Emit(this, default);
        Assert.Equal(["ping"], _calls);

        // Creating a host resets the static lists of both event types, which is what keeps
        // listeners of one test out of the next.
        using var next = new HeadlessHost();
        Assert.Empty(EventBus<Ping>.Listeners);
        Assert.Empty(EventBus<MoneyStackStartEvent>.Listeners);
    }

    [Fact]
    public void A_new_configuration_module_asset_logs_emits_only()
    {
        var config = new EventBusConfigModule();

        // These are the values of a newly constructed module, read without registering it.
        Assert.Equal((true, false, false, false), (config.LogEmit, config.LogArguments, config.LogAddListener, config.LogRemoveListener));
        Assert.Equal("EventBus<Ping>", EventBus<Ping>.TypeName);
    }

    /// <summary>
    /// A value type, so the tests can emit default and get an event with Value 0.
    /// </summary>
    private readonly record struct Ping(int Value);

    private readonly record struct Pong(int Value);

    /// <summary>
    /// The type name and the Money property both appear in the expected log text, so renaming
    /// either breaks the log test.
    /// </summary>
    private readonly record struct MoneyStackStartEvent(int Money);

    private sealed class Receiver
    {
        public int Count { get; private set; }

        /// <summary>
        /// An instance method, so that a delegate made from it carries a receiver to compare by.
        /// </summary>
        public void OnPing(object sender, Ping e) => Count++;
    }
}
