using System.Globalization;
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using static Tinmarsh.Engine.Tests.Physics.TriggerScene;

namespace Tinmarsh.Engine.Tests.Physics;

public sealed class TriggerPassTests : IDisposable
{
    // One fixed step per frame, so frame numbers are step numbers.
    private readonly HeadlessHost _host = new() { FrameDelta = 0.02f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BodyMovingThroughAGateEntersStaysAndExitsFrameByFrame()
    {
        var gate = Box("Gate", Vector3.Zero).Record();
        var wall = Box("Wall", Vector3.Zero, trigger: false).Record();
        // These two triggers overlap each other but lie 10 above the body's path, so a line in
        // their logs could only come from pairing two static colliders.
        var staticA = Box("StaticA", new Vector3(0, 10, 0)).Record();
        var staticB = Box("StaticB", new Vector3(0.3f, 10, 0)).Record();

        // x after step k is -3.25 + 0.5 k: the unit boxes overlap from step 5 (x = -0.75) to step 8 (x = 0.75).
        var body = MovingBody("Body", new Vector3(-3.25f, 0, 0), 0.5f).GetComponent<BoxCollider>()!.Record();

        // Four steps bring the body to x = -1.25, still 0.25 short of the gate.
        for (var frame = 1; frame <= 4; frame++)
        {
            _host.Step();
            Assert.Empty(body.Mine);
        }

        _host.Step();
        Assert.Equal(["5:Enter Gate"], body.Mine);
        // Runs steps 6 to 10. The exit comes at step 9 (x = 1.25), and step 10 must add nothing.
        _host.Step(5);

        Assert.Equal(["5:Enter Gate", "6:Stay Gate", "7:Stay Gate", "8:Stay Gate", "9:Exit Gate"], body.Mine);
        Assert.Equal(["5:Enter Body", "6:Stay Body", "7:Stay Body", "8:Stay Body", "9:Exit Body"], gate.Mine);

        // Neither side a trigger, or neither side a body: never a pair.
        Assert.Empty(wall.Mine);
        Assert.Empty(staticA.Mine);
        Assert.Empty(staticB.Mine);
    }

    [Fact]
    public void CompoundBodyHearsItsChainedChildrenAndPicksUpChangesOfTheHierarchy()
    {
        var journal = new List<string>();
        var player = new GameObject("Player");
        var body = player.AddComponent<KinematicBody>();
        player.AddComponent<TriggerRecorder>().Journal = journal;

        // Hand, then a chain of cones, each the child of the one before; the gate touches only the second cone.
        var hand = Box("Hand", Vector3.Zero, trigger: false, parent: player.Transform);
        // This recorder stays silent in all three steps: a cone's contact goes to the cone's own
        // object and to the body's object, not to the objects between them.
        hand.Record(journal);
        var cone1 = Box("Cone1", new Vector3(0, 0, 1), parent: hand.Transform);
        // Cone2 spans z 1.5 to 2.5 and Gate 2.4 to 3.4, an overlap of 0.1, while Cone1 ends at
        // 1.5.
        var cone2 = Box("Cone2", new Vector3(0, 0, 2), parent: cone1.Transform);
        cone2.Record(journal);
        Box("Gate", new Vector3(0, 0, 2.9f)).Record(journal);
        Box("Gate2", new Vector3(0, 0, 4.9f));

        _host.Step();
        // The shared journal also fixes the order: the touching collider's object, then its body's
        // object, then the other side.
        Assert.Equal(["Cone2 1:Enter Gate", "Player 1:Enter Gate", "Gate 1:Enter Cone2"], journal);

        // A cone added to the end of the chain later belongs to the body from the next step.
        journal.Clear();
        // Cone3 spans z 3.5 to 4.5, so it clears Gate (to 3.4) and reaches Gate2 (from 4.4).
        // Neither of that pair has a recorder, which leaves one line, from the player.
        Box("Cone3", new Vector3(0, 0, 4), parent: cone2.Transform);
        _host.Step();
        Assert.Equal(["Cone2 2:Stay Gate", "Player 2:Stay Gate", "Gate 2:Stay Cone2", "Player 2:Enter Gate2"], journal);
        var colliders = new List<Collider>();
        body.GetColliders(colliders);
        Assert.Equal(["Hand", "Cone1", "Cone2", "Cone3"], colliders.Select(c => c.GameObject.Name));

        // Taken off the chain, the cones are static like the gates: their pairs end, and the player hears the exits.
        journal.Clear();
        // Cone3 is still a child of Cone2 and moves away with it, so Gate2 is left as well.
        cone2.Transform.SetParent(null);
        cone2.Transform.Position = new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(["Cone2 3:Exit Gate", "Player 3:Exit Gate", "Gate 3:Exit Cone2", "Player 3:Exit Gate2"], journal);
        // The list still holds four colliders from the call above; expecting two shows that
        // GetColliders replaces the contents instead of appending.
        body.GetColliders(colliders);
        Assert.Equal(["Hand", "Cone1"], colliders.Select(c => c.GameObject.Name));
        Assert.Null(cone2.AttachedBody);
    }

    /// <summary>
    /// The frame of the exit shows when each removal takes effect. After Destroy, frame 2 still
    /// sends a stay before the exit. Immediate destruction, deactivation and a disabled collider
    /// send the exit during the call, while the frame count is still 1. A disabled body is noticed
    /// in frame 2.
    /// </summary>
    [Theory]
    [InlineData("destroy gate", "1:Enter Gate, 2:Stay Gate, 2:Exit Gate", "1:Enter Body, 2:Stay Body, 2:Exit Body")]
    [InlineData("destroy body now", "1:Enter Gate, 1:Exit Gate", "1:Enter Body, 1:Exit Body")]
    [InlineData("deactivate body", "1:Enter Gate, 1:Exit Gate", "1:Enter Body, 1:Exit Body")]
    [InlineData("deactivate gate parent", "1:Enter Gate, 1:Exit Gate", "1:Enter Body, 1:Exit Body")]
    [InlineData("disable body collider", "1:Enter Gate, 1:Exit Gate", "1:Enter Body, 1:Exit Body")]
    [InlineData("disable kinematic body", "1:Enter Gate, 2:Exit Gate", "1:Enter Body, 2:Exit Body")]
    public void RemovingEitherSideSendsOneExit(string action, string bodyExpected, string gateExpected)
    {
        var gateParent = new GameObject("GateParent");
        var gate = Box("Gate", Vector3.Zero, parent: gateParent.Transform);
        var gateLog = gate.Record();
        var body = MovingBody("Body", Vector3.Zero, 0f);
        var bodyLog = body.AddComponent<TriggerRecorder>();
        _host.Step();

        switch (action)
        {
            case "destroy gate": EngineObject.Destroy(gate.GameObject); break;
            case "destroy body now": EngineObject.DestroyImmediate(body); break;
            case "deactivate body": body.SetActive(false); break;
            case "deactivate gate parent": gateParent.SetActive(false); break;
            case "disable body collider": body.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "disable kinematic body": body.GetComponent<KinematicBody>()!.Enabled = false; break;
        }

        // The extra steps would reveal a second exit or a new enter.
        _host.Step(3);
        // The recorder's object may be destroyed by now, but its list is ordinary managed memory
        // and can still be read.
        Assert.Equal(bodyExpected, string.Join(", ", bodyLog.Mine));
        Assert.Equal(gateExpected, string.Join(", ", gateLog.Mine));
    }

    /// <summary>
    /// Each way of moving runs with no far colliders and with 100, so brute force and grid must
    /// agree.
    /// </summary>
    public static TheoryData<string, int> StaticMoves => new()
    {
        { "self", 0 },
        { "parent", 0 },
        { "grandparent", 0 },
        { "reparent", 0 },
        { "grandparent while disabled", 0 },
        { "self", 100 },
        { "parent", 100 },
        { "grandparent", 100 },
        { "reparent", 100 },
        { "grandparent while disabled", 100 },
    };

    [Theory]
    [MemberData(nameof(StaticMoves))]
    public void StaticColliderMovedThroughItsHierarchyIsSeenAtTheNextStep(string how, int farAway)
    {
        // With enough colliders around, the pass uses its grid; the gate must be found in it at its new place.
        for (var i = 0; i < farAway; i++)
        {
            Box("Far" + i, new Vector3(i * 2f, 50, 0));
        }

        var grandparent = new GameObject("Grandparent");
        grandparent.Transform.Position = new Vector3(10, 0, 0);
        var parent = new GameObject("Parent", grandparent.Transform);
        // Position is in world space, so the gate sits exactly on its parent with no local offset.
        // Moving either ancestor to the origin, or hanging the gate under the anchor with its
        // local offset kept, therefore puts it on the body.
        var gate = Box("Gate", new Vector3(10, 0, 0), parent: parent.Transform);
        var anchor = new GameObject("Anchor");
        var body = MovingBody("Body", Vector3.Zero, 0f).AddComponent<TriggerRecorder>();
        _host.Step(2);
        Assert.Empty(body.Mine);

        // The gate itself never moves in most cases: only an object above it does.
        switch (how)
        {
            case "self": gate.Transform.Position = Vector3.Zero; break;
            case "parent": parent.Transform.Position = Vector3.Zero; break;
            case "grandparent": grandparent.Transform.Position = Vector3.Zero; break;
            case "reparent": gate.Transform.SetParent(anchor.Transform, worldPositionStays: false); break;
            case "grandparent while disabled":
                gate.Enabled = false;
                // The pass runs once without the gate, so the move happens while the gate is out
                // of it and must be picked up on enabling.
                _host.Step();
                grandparent.Transform.Position = Vector3.Zero;
                gate.Enabled = true;
                break;
        }

        _host.Step(2);
        // Frames 1 and 2 are already used, so the enter is due in frame 3; the disabled case
        // spends one more step and enters in frame 4.
        var entered = how == "grandparent while disabled" ? 4 : 3;
        Assert.Equal([$"{entered}:Enter Gate", $"{entered + 1}:Stay Gate"], body.Mine);

        body.Mine.Clear();
        // The root is the grandparent, or the anchor after "reparent"; 20 units take the gate off
        // the body either way.
        gate.Transform.Root.Position += new Vector3(20, 0, 0);
        _host.Step();
        Assert.Equal([$"{entered + 2}:Exit Gate"], body.Mine);
    }

    [Fact]
    public void CallbackThatDestroysTheOtherObjectLeavesThePassIntact()
    {
        for (var i = 0; i < 3; i++)
        {
            Box("Cone" + i, new Vector3(0.2f * i, 0, 0)).GameObject.Tag = "Cone";
        }

        Box("Gate", new Vector3(0, 0.3f, 0));
        var player = MovingBody("Player", Vector3.Zero, 0f);
        var log = player.AddComponent<TriggerRecorder>();
        // Added between the two recorders, so one hears the enter before the cone is destroyed and
        // the other after.
        player.AddComponent<Eater>();
        var late = player.AddComponent<TriggerRecorder>();

        _host.Step(2);

        // Every cone is heard entering and then leaving, by receivers before and after the one that destroyed it.
        foreach (var recorder in new[] { log, late })
        {
            var frame1 = recorder.Mine.Where(l => l.StartsWith("1:", StringComparison.Ordinal)).ToList();
            // Three enters and three exits for the cones plus one enter for the gate make 7; a
            // stay or a repeated exit would change the count.
            Assert.Equal(7, frame1.Count);
            for (var i = 0; i < 3; i++)
            {
                // The exit must directly follow its enter in both lists, although the cone is
                // destroyed while the enter is still being handed out.
                var enter = frame1.IndexOf($"1:Enter Cone{i}");
                Assert.True(enter >= 0 && frame1[enter + 1] == $"1:Exit Cone{i}", string.Join(", ", frame1));
            }

            Assert.Contains("1:Enter Gate", frame1);
            Assert.Equal(["2:Stay Gate"], recorder.Mine.Where(l => l.StartsWith("2:", StringComparison.Ordinal)));
        }

        Assert.Empty(GameObject.FindGameObjectsWithTag("Cone"));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        var gate = Box("Gate", Vector3.Zero).Record();
        var player = MovingBody("Player", Vector3.Zero, 0f);
        // Added ahead of the recorder, so the throw comes before the recorder's turn. It overrides
        // the enter hook alone, so two steps log one exception.
        player.AddComponent<Thrower>();
        var log = player.AddComponent<TriggerRecorder>();

        _host.Step(2);

        Assert.Equal(["1:Enter Gate", "2:Stay Gate"], log.Mine);
        Assert.Equal(["1:Enter Player", "2:Stay Player"], gate.Mine);
        Assert.Equal(1, Log.ExceptionCount);
        Assert.Contains(_host.LogCapture.Messages(LogLevel.Exception), m => m.Contains("gate refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("body's object")]
    [InlineData("collider's object, collider re-enabled")]
    public void ComponentsAddedAfterTheFirstContactLeaveTheReceiversWhole(string where)
    {
        var gate = Box("Gate", Vector3.Zero);
        // The player's own box starts at z = 4.5, so the gate is touched through the hand alone,
        // and both the hand and the player must hear it.
        var player = MovingBody("Player", new Vector3(0, 0, 5), 0f);
        var hand = Box("Hand", Vector3.Zero, trigger: false, parent: player.Transform);
        var bodyLog = player.AddComponent<TriggerRecorder>();
        var handLog = hand.Record();
        _host.Step();

        // Components without trigger hooks change no receiver list, but they outgrow the cache sized for the object.
        var grown = where == "body's object" ? player : hand.GameObject;
        for (var i = 0; i < 6; i++)
        {
            grown.AddComponent<Plain>();
        }

        if (where != "body's object")
        {
            // Disabling ends the pair and enabling starts a new one, so here the hand joins the
            // pass again after its object has grown.
            hand.Enabled = false;
            hand.Enabled = true;
        }

        // A shift of 0.01 moves the hand but leaves it well inside the gate.
        player.Transform.Position += new Vector3(0, 0, 0.01f);
        _host.Step(2);

        Assert.Equal(0, Log.ExceptionCount);
        // Only the last line counts, because a re-enabled hand gets an extra exit and enter before
        // it. The slice cuts off "3:", which works for one-digit frame numbers.
        Assert.Equal("Stay Gate", bodyLog.Mine[^1][2..]);
        Assert.Equal("Stay Gate", handLog.Mine[^1][2..]);
    }

    /// <summary>
    /// Has no hooks and serves only to raise an object's component count.
    /// </summary>
    private sealed class Plain : Component
    {
    }

    [Fact]
    public void PickedUpConeJoinsTheBodyAndCarriesItsContacts()
    {
        var journal = new List<string>();
        // The cone starts at z = 0.5, just where the player's box ends; faces that meet count as
        // contact here.
        var cone = Box("Cone", new Vector3(0, 0, 1));
        cone.GameObject.Tag = "Cone";
        // Cream starts at z = 1.7, out of reach of the loose cone (to 1.5). Carried at z = 1.5,
        // the cone ends at 2.0 and overlaps it.
        Box("Cream", new Vector3(0, 0, 2.2f)).Record(journal);
        var player = MovingBody("Player", Vector3.Zero, 0f);
        player.AddComponent<TriggerRecorder>().Journal = journal;
        player.AddComponent<Collector>();

        // The player touches the loose cone and re-parents it in the callback; the cone, now part of the player,
        // no longer pairs with it, and it reaches the cream gate the player alone could not touch.
        _host.Step(3);

        // Re-parenting does not end the pair inside the callback; the exit follows in step 2.
        // Cream is told of the cone, the collider that touched it, not of the player.
        Assert.Equal(["Player 1:Enter Cone", "Player 2:Exit Cone", "Player 2:Enter Cream", "Cream 2:Enter Cone", "Player 3:Stay Cream", "Cream 3:Stay Cone"], journal);
        Assert.Same(player.GetComponent<KinematicBody>(), cone.AttachedBody);
    }

    [Fact]
    public void AColliderDeepInAStackJoinsTheBodyTheStackIsPutUnderRightAfterAMoveAboveIt()
    {
        var player = MovingBody("Player", Vector3.Zero, 0f);
        var stack = new GameObject("Stack");
        var middle = new GameObject("Middle", stack.Transform);
        var holder = new GameObject("Holder", middle.Transform);
        var cone = Box("Cone", new Vector3(0, 0, 5), parent: holder.Transform);
        _host.Step();

        // The move leaves the levels under the middle waiting to be worked out; the body is read meanwhile, then the
        // stack goes under the player: the cone, three levels down, must hear of it.
        middle.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Null(cone.AttachedBody);
        stack.Transform.SetParent(player.Transform);
        Assert.Same(player.GetComponent<KinematicBody>(), cone.AttachedBody);
    }

    [Fact]
    public void ManyCollidersUseTheGridAndFindTheSamePairs()
    {
        // Past the brute-force threshold: a row of 300 static gates and 30 bodies, each overlapping exactly two gates.
        for (var i = 0; i < 300; i++)
        {
            // Gates 0.6 wide and 1 apart leave gaps of 0.4. Body0 spans x 0 to 1, so it overlaps
            // Gate0 (to 0.3) and Gate1 (from 0.7).
            Box("Gate" + i, new Vector3(i, 0, 0), size: 0.6f);
        }

        var bodies = new List<TriggerRecorder>();
        for (var i = 0; i < 30; i++)
        {
            bodies.Add(MovingBody("Body" + i, new Vector3((i * 10) + 0.5f, 0, 0), 0f).AddComponent<TriggerRecorder>());
        }

        _host.Step();
        for (var i = 0; i < 30; i++)
        {
            // Sorted, because the test fixes which pairs are found and not the order in which they
            // are reported.
            Assert.Equal([$"1:Enter Gate{i * 10}", $"1:Enter Gate{(i * 10) + 1}"], bodies[i].Mine.Order());
        }

        // Moved by a whole gate spacing, each body leaves its first gate and enters the third.
        foreach (var b in bodies)
        {
            b.Mine.Clear();
            b.Transform.Position += Vector3.UnitX;
        }

        _host.Step();
        for (var i = 0; i < 30; i++)
        {
            // Body0 now spans x 1 to 2: Gate0 is left, Gate1 stays and Gate2 is entered.
            Assert.Equal([$"2:Enter Gate{(i * 10) + 2}", $"2:Exit Gate{i * 10}", $"2:Stay Gate{(i * 10) + 1}"], bodies[i].Mine.Order());
        }

        // Gates leave the pass in both ways a game takes them out, with the grid in use: no longer a trigger, or destroyed.
        foreach (var b in bodies)
        {
            b.Mine.Clear();
        }

        // The bodies carry box colliders too; the filter leaves the static gates, whose names are
        // unique as dictionary keys must be.
        var gates = GameObject.FindObjectsOfType<BoxCollider>().Where(c => c.AttachedBody is null).ToDictionary(c => c.GameObject.Name);
        for (var i = 0; i < 30; i++)
        {
            if (i % 2 == 0)
            {
                gates[$"Gate{(i * 10) + 1}"].IsTrigger = false;
            }
            else
            {
                EngineObject.DestroyImmediate(gates[$"Gate{(i * 10) + 1}"].GameObject);
            }
        }

        _host.Step();
        for (var i = 0; i < 30; i++)
        {
            // The pass notices a cleared IsTrigger in frame 3, while DestroyImmediate sends the
            // exit during the call, with the frame count still at 2.
            var exit = i % 2 == 0 ? $"3:Exit Gate{(i * 10) + 1}" : $"2:Exit Gate{(i * 10) + 1}";
            Assert.Equal([exit, $"3:Stay Gate{(i * 10) + 2}"], bodies[i].Mine.Order());
        }
    }

    [Fact]
    public void InAFloorTooLargeForTheCacheBodiesLeavingTheListLeaveTheOthersPairsAsTheyWere()
    {
        // 40,000 gates: enough entries that the broadphase fetches ahead of its walk. 200 bodies, each between two
        // gates of a row; destroying some moves the last ones into their places in the pass's lists.
        const int Side = 200;
        for (var i = 0; i < Side * Side; i++)
        {
            Box($"G{i % Side},{i / Side}", new Vector3(i % Side * 1.5f, 0, i / Side * 1.5f));
        }

        var bodies = new List<TriggerRecorder>();
        for (var j = 0; j < 200; j++)
        {
            var (x, z) = ((j * 7) % (Side - 3), (j * 13) % Side);
            var body = MovingBody($"B{x},{z}", new Vector3((x * 1.5f) + 0.75f, 0, z * 1.5f), 0f);
            bodies.Add(body.AddComponent<TriggerRecorder>());
        }

        _host.Step();
        Assert.All(bodies, b => Assert.Equal(Expected(b, "1:Enter", 0, "1:Enter", 1), b.Mine.Order()));

        for (var j = 0; j < bodies.Count; j += 3)
        {
            EngineObject.DestroyImmediate(bodies[j].GameObject);
        }

        bodies = bodies.Where((_, j) => j % 3 != 0).ToList();
        foreach (var b in bodies)
        {
            b.Mine.Clear();
            b.Transform.Position += new Vector3(1.5f, 0, 0);
        }

        _host.Step();
        Assert.All(bodies, b => Assert.Equal(Expected(b, "2:Exit", 0, "2:Stay", 1, "2:Enter", 2), b.Mine.Order()));

        // "B3,4" between G3,4 and G4,4: each (kind, offset) pair names the gate that many columns on.
        static string[] Expected(TriggerRecorder b, params object[] calls)
        {
            var at = b.GameObject.Name[1..].Split(',');
            var (x, z) = (int.Parse(at[0], CultureInfo.InvariantCulture), at[1]);
            return [.. Enumerable.Range(0, calls.Length / 2).Select(k => $"{calls[2 * k]} G{x + (int)calls[(2 * k) + 1]},{z}").Order()];
        }
    }

    [Fact]
    public void AStayNoOneListensToIsSentAgainOnceSomeoneListens()
    {
        // Quiet stays are skipped without reading the contact; a listener joining, or the contact's collider going
        // to a body that listens, must end that.
        Box("Gate", Vector3.Zero);
        Box("Gate2", new Vector3(0, 0, 20));
        var player = MovingBody("Player", Vector3.Zero, 0f);
        player.AddComponent<EntersOnly>();
        var holder = MovingBody("Holder", new Vector3(0, 0, 20), 0f);
        var hand = Box("Hand", new Vector3(0, 0, 20), trigger: false, parent: holder.Transform);
        hand.GameObject.AddComponent<EntersOnly>();
        var carrier = MovingBody("Carrier", new Vector3(0, 0, 50), 0f);
        var carried = carrier.AddComponent<TriggerRecorder>();
        _host.Step(3);

        var listener = player.AddComponent<TriggerRecorder>();
        _host.Step();
        Assert.Equal(["4:Stay Gate"], listener.Mine);

        // The hand's contact with the second gate is quiet again; moved under the carrier it belongs to the
        // carrier's body, whose recorder hears its stays from the next step.
        _host.Step();
        hand.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        _host.Step();
        Assert.Equal(["6:Stay Gate2"], carried.Mine);
    }

    private sealed class EntersOnly : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5_000f)]
    public void BodiesFarOutsideTheAreaTheGridWasBuiltForStillFindTheirGates(float secondCluster)
    {
        // The grid numbers its cells across the colliders it was built with (one cluster, or two far apart, which
        // is too sparse to number); bodies then travel far past that area on every side, where cells wrap around
        // onto the buckets of the area itself, and meet gates placed there later.
        for (var i = 0; i < 100; i++)
        {
            Box("Home" + i, new Vector3(i % 10, 0, i / 10), size: 0.6f);
            if (secondCluster > 0)
            {
                Box("Away" + i, new Vector3(secondCluster + (i % 10), 0, secondCluster + (i / 10)), size: 0.6f);
            }
        }

        _host.Step();
        Vector3[] far = [new(-7_000, 0, 3), new(3, 0, 9_000), new(12, 0, 12), new(-40, -30, -50), new(9_999, 0, -9_999)];
        var bodies = new List<TriggerRecorder>();
        for (var i = 0; i < far.Length; i++)
        {
            Box("Far" + i, far[i] + new Vector3(0.5f, 0, 0), size: 0.6f);
            Box("Far" + i + "b", far[i] + new Vector3(0, 0, 0.5f), size: 0.6f);
            bodies.Add(MovingBody("Body" + i, far[i] + new Vector3(0.25f, 0, 0.25f), 0f).AddComponent<TriggerRecorder>());
        }

        _host.Step();
        for (var i = 0; i < far.Length; i++)
        {
            Assert.Equal([$"2:Enter Far{i}", $"2:Enter Far{i}b"], bodies[i].Mine.Order());
        }

        // Each moves onto its neighbour's spot: it leaves its own gates and enters the neighbour's.
        for (var i = 0; i < far.Length; i++)
        {
            bodies[i].Mine.Clear();
            bodies[i].Transform.Position = far[(i + 1) % far.Length] + new Vector3(0.25f, 0, 0.25f);
        }

        _host.Step();
        for (var i = 0; i < far.Length; i++)
        {
            var next = (i + 1) % far.Length;
            Assert.Equal([$"3:Enter Far{next}", $"3:Enter Far{next}b", $"3:Exit Far{i}", $"3:Exit Far{i}b"], bodies[i].Mine.Order());
        }
    }

    [Fact]
    public void AmongManyContactsEachOneEndingInAnyOrderSendsOneExitAndTheOthersStay()
    {
        const int Count = 127;
        var body = new GameObject("Body");
        body.AddComponent<KinematicBody>();
        body.AddComponent<BoxCollider>().Size = new Vector3(40);
        var heard = body.AddComponent<TriggerRecorder>();

        // A contact that ends must take no other with it, wherever the others were filed. Which contacts share a place
        // depends on the colliders' ids, so each round files fresh gates and ends them in another order.
        for (var round = 0; round < 16; round++)
        {
            var gates = new List<BoxCollider>();
            for (var i = 0; i < Count; i++)
            {
                gates.Add(Box($"G{i}", new Vector3(((i % 12) * 1.5f) - 8, 0, ((i / 12) * 1.5f) - 8)));
            }

            heard.Mine.Clear();
            _host.Step();
            Assert.Equal(Count, heard.Mine.Count(e => e.Contains(":Enter ", StringComparison.Ordinal)));

            var inside = new HashSet<int>(Enumerable.Range(0, Count));
            for (var k = 0; k < Count; k += 10)
            {
                var leaving = Enumerable.Range(k, Math.Min(10, Count - k)).Select(n => ((n * 37) + (round * 11)) % Count).ToList();
                foreach (var i in leaving)
                {
                    gates[i].Transform.Position += new Vector3(0, 1000, 0);
                    inside.Remove(i);
                }

                heard.Mine.Clear();
                _host.Step();
                var frame = Time.FrameCount;
                var expected = leaving.Select(i => $"{frame}:Exit G{i}").Concat(inside.Select(i => $"{frame}:Stay G{i}"));
                Assert.Equal(expected.Order(), heard.Mine.Order());
            }

            foreach (var gate in gates)
            {
                EngineObject.Destroy(gate.GameObject);
            }

            _host.Step();
        }
    }

    [Fact]
    public void ALargeGateOutlivesTheGridBeingDroppedAndBuiltAgainAndLeavesCleanly()
    {
        // Far-away gates keep the pass above its brute-force threshold; the floor is too big for the grid's cells.
        var far = new List<BoxCollider>();
        // With the floor and the body there are BruteForceBelow + 8 colliders; disabling 20 leaves
        // BruteForceBelow - 12, under the threshold.
        for (var i = 0; i < TriggerPass.BruteForceBelow + 6; i++)
        {
            far.Add(Box("Far" + i, new Vector3(100 + (i * 2f), 0, 0)));
        }

        var floor = Box("Floor", Vector3.Zero, size: 60f);
        var body = MovingBody("Body", Vector3.Zero, 0f).AddComponent<TriggerRecorder>();
        _host.Step();

        // Below the threshold and back: the grid is cleared, then built again from scratch.
        foreach (var gate in far.Take(20))
        {
            gate.Enabled = false;
        }

        _host.Step();
        foreach (var gate in far.Take(20))
        {
            gate.Enabled = true;
        }

        _host.Step();
        // The exit is sent at once, still in frame 3. The two steps after it must add no line and
        // no exception for the destroyed floor.
        EngineObject.DestroyImmediate(floor.GameObject);
        _host.Step(2);

        Assert.Equal(["1:Enter Floor", "2:Stay Floor", "3:Stay Floor", "3:Exit Floor"], body.Mine);
        Assert.Equal(0, Log.ExceptionCount);
    }

    private sealed class Eater : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Cone"))
            {
                DestroyImmediate(other.GameObject);
            }
        }
    }

    private sealed class Collector : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Cone"))
            {
                // The parent is set first, so that the local z of 1.5 is measured from the player.
                other.Transform.SetParent(Transform);
                other.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("gate refused");
    }
}
