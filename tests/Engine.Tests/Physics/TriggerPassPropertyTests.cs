using System.Numerics;
using CsCheck;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Engine.Tests.Physics;

/// <summary>
/// The trigger pass over generated scenes, step by step, against a model that tests every pair of colliders
/// and keeps last step's contacts in a dictionary. Between steps the scene is changed the ways a game changes
/// it: moves, turns, resizes, re-parenting, enables and disables of colliders, objects and bodies, destruction.
/// </summary>
public sealed class TriggerPassPropertyTests
{
    private const int Enter = 0;
    private const int Stay = 1;
    private const int Exit = 2;

    public sealed record ShapePlan(bool Sphere, Vector3 Position, Quaternion Rotation, Vector3 Size, bool Trigger)
    {
        public override string ToString() => $"{(Sphere ? "sphere" : "box")} {Position} {Rotation} {Size} {(Trigger ? "trigger" : "solid")}";
    }

    /// <summary>A body: an optional collider on its own object, then children, each under the body or under the child before it; a child may carry a body of its own.</summary>
    public sealed record BodyPlan(Vector3 Position, ShapePlan? Own, ShapePlan[] Children, bool Chain, int NestedBodyAt)
    {
        public override string ToString() =>
            $"body {Position} own=[{Own}] chain={Chain} nested={NestedBodyAt} children=[{string.Join("; ", Children.Select(c => c.ToString()))}]";
    }

    public sealed record Change(int Kind, int Target, int Other, Vector3 Delta, Quaternion Turn)
    {
        public override string ToString() => $"{Kinds[Kind]}({Target},{Other},{Delta})";
    }

    public sealed record ScenePlan(ShapePlan[] Statics, BodyPlan[] Bodies, Change[][] Steps)
    {
        public override string ToString() =>
            $"{Statics.Length} statics, {Bodies.Length} bodies\n  statics: {string.Join("\n    ", Statics.Select(s => s.ToString()))}" +
            $"\n  bodies: {string.Join("\n    ", Bodies.Select(b => b.ToString()))}" +
            $"\n  steps: {string.Join("\n    ", Steps.Select(s => string.Join(", ", s.Select(c => c.ToString()))))}";
    }

    private static readonly string[] Kinds =
        ["move body", "move collider", "toggle collider", "toggle object", "toggle body", "destroy", "flip trigger", "re-parent", "turn", "resize", "toggle ear", "add gates"];

    private static readonly Gen<Vector3> Near = Gen.Select(Gen.Float[-1.5f, 1.5f], Gen.Float[-1.5f, 1.5f], Gen.Float[-1.5f, 1.5f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Quaternion> Turn = Gen.Frequency(
        (2, Gen.Const(Quaternion.Identity)),
        (1, Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[0.1f, 1]).Select((x, y, z, w) => Quaternion.Normalize(new Quaternion(x, y, z, w)))));

    // Mostly small shapes, now and then one big enough to leave the grid's cells for its list of large colliders.
    private static readonly Gen<Vector3> Size = Gen.Frequency(
        (12, Gen.Select(Gen.Float[0.2f, 2f], Gen.Float[0.2f, 2f], Gen.Float[0.2f, 2f], (x, y, z) => new Vector3(x, y, z))),
        (1, Gen.Select(Gen.Float[4f, 30f], Gen.Float[0.5f, 6f], Gen.Float[4f, 30f], (x, y, z) => new Vector3(x, y, z))));

    private static Gen<ShapePlan> Shape(Gen<Vector3> position, Gen<bool> trigger) =>
        Gen.Select(Gen.Int[0, 2], position, Turn, Size, trigger).Select((kind, p, q, s, t) => new ShapePlan(kind == 0, p, q, s, t));

    private static readonly Gen<Vector3> Field = Gen.Select(Gen.Float[-12, 12], Gen.Float[-2, 2], Gen.Float[-12, 12], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<BodyPlan> Body =
        Gen.Select(Field, Gen.Bool, Shape(Gen.Const(Vector3.Zero), Gen.Bool), Shape(Near, Gen.Bool).Array[0, 5], Gen.Bool, Gen.Int[-4, 4])
            .Select((p, hasOwn, own, children, chain, nested) => new BodyPlan(p, hasOwn ? own : null, children, chain, nested));

    private static readonly Gen<Change> AChange =
        Gen.Select(Gen.Int[0, Kinds.Length - 1], Gen.Frequency((1, Gen.Int[0, 3]), (3, Gen.Int[0, 1000])), Gen.Int[0, 1000], Near, Turn).Select((k, t, o, d, q) => new Change(k, t, o, d, q));

    // Up to a few hundred colliders: below 64 the pass tests body colliders against all, above it uses its grids.
    private static readonly Gen<ScenePlan> Scenes =
        Gen.Select(Gen.Frequency((2, Gen.Int[0, 260]), (1, Gen.Int[40, 70])), Gen.Int[1, 30], Gen.Int[2, 10])
            .SelectMany((statics, bodies, steps) => Gen.Select(
                Shape(Field, Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false)))).Array[statics],
                Body.Array[bodies],
                AChange.Array[0, 8].Array[steps],
                (s, b, c) => new ScenePlan(s, b, c)));

    [Fact]
    public void GeneratedScenesSendTheSameCallsAsEveryPairTestedEveryStep() =>
        Scenes.Check(Run, small: 40, full: 2000, print: s => s.ToString());

    private static void Run(ScenePlan plan)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var world = new Scene(plan);
        var model = new Model(world);

        for (var step = 0; step < plan.Steps.Length; step++)
        {
            foreach (var change in plan.Steps[step])
            {
                world.Journal.Clear();
                world.Apply(change);
                model.AfterChange();
                Compare(model, world, $"step {step + 1}, after {change}");
            }

            world.Journal.Clear();
            host.Step();
            if (!model.Step())
            {
                // A pair of turned-free boxes within rounding of touching: either answer is right, so the rest proves nothing.
                return;
            }

            Compare(model, world, $"step {step + 1}");
        }
    }

    /// <summary>
    /// The calls of one phase must be the model's contacts, each one whole and in the model's order within it (the
    /// lower id's side first, its collider's object before its body's object); which contact goes first is the pass's choice.
    /// </summary>
    private static void Compare(Model model, Scene world, string phase)
    {
        var expected = model.Blocks.Where(b => b.Count > 0).ToList();
        var actual = world.Journal;

        // Contacts that nobody on their lower id's side hears may begin alike; the longest that fits is taken first.
        var byFirst = new Dictionary<Call, List<List<Call>>>();
        foreach (var block in expected.OrderByDescending(b => b.Count))
        {
            if (!byFirst.TryGetValue(block[0], out var list))
            {
                byFirst[block[0]] = list = [];
            }

            list.Add(block);
        }

        var i = 0;
        while (i < actual.Count)
        {
            var candidates = byFirst.GetValueOrDefault(actual[i]);
            var block = candidates?.FirstOrDefault(b => i + b.Count <= actual.Count && b.SequenceEqual(actual.Skip(i).Take(b.Count)));
            if (block is null)
            {
                Assert.Fail(candidates is null
                    ? $"{phase}: unexpected {world.Describe(actual[i])}\n expected: {string.Join(" | ", expected.Select(world.Describe))}\n actual: {world.Describe(actual)}"
                    : $"{phase}: contact {world.Describe(candidates[0])} sent as {world.Describe(actual.Skip(i).Take(candidates[0].Count).ToList())}");
            }

            candidates!.Remove(block);
            if (candidates.Count == 0)
            {
                byFirst.Remove(actual[i]);
            }

            i += block.Count;
        }

        Assert.True(byFirst.Count == 0, $"{phase}: missing {string.Join(" | ", byFirst.Values.SelectMany(b => b).Select(world.Describe))}");
    }

    /// <summary>One trigger callback: who heard it, which hook, about which collider.</summary>
    private readonly record struct Call(int Receiver, int Hook, int Other);

    /// <summary>Hears the trigger hooks of its object that its kind overrides.</summary>
    private abstract class Ear : Component
    {
        public List<Call> Journal = [];

        public abstract bool Hears(int hook);

        protected void Write(int hook, Collider other) => Journal.Add(new Call(InstanceId, hook, other.InstanceId));
    }

    private sealed class AllEar : Ear
    {
        public override bool Hears(int hook) => true;

        protected override void OnTriggerEnter(Collider other) => Write(Enter, other);

        protected override void OnTriggerStay(Collider other) => Write(Stay, other);

        protected override void OnTriggerExit(Collider other) => Write(Exit, other);
    }

    /// <summary>Listens for a contact's start and end only, as a gate does.</summary>
    private sealed class EdgeEar : Ear
    {
        public override bool Hears(int hook) => hook != Stay;

        protected override void OnTriggerEnter(Collider other) => Write(Enter, other);

        protected override void OnTriggerExit(Collider other) => Write(Exit, other);
    }

    private sealed class StayEar : Ear
    {
        public override bool Hears(int hook) => hook == Stay;

        protected override void OnTriggerStay(Collider other) => Write(Stay, other);
    }

    /// <summary>The engine objects built from a <see cref="ScenePlan"/>, and the changes applied to them.</summary>
    private sealed class Scene
    {
        public readonly List<Call> Journal = [];
        public readonly List<Collider> Colliders = [];
        public readonly List<GameObject> BodyRoots = [];
        public readonly List<KinematicBody> Bodies = [];
        private readonly Dictionary<int, string> _names = [];

        /// <summary>The ear of each object, kept here because a destroyed object no longer lists its components.</summary>
        public readonly Dictionary<GameObject, Ear> Ears = [];

        public Scene(ScenePlan plan)
        {
            for (var i = 0; i < plan.Statics.Length; i++)
            {
                AddCollider($"S{i}", plan.Statics[i], null);
            }

            for (var b = 0; b < plan.Bodies.Length; b++)
            {
                var bs = plan.Bodies[b];
                var root = new GameObject($"B{b}");
                root.Transform.Position = bs.Position;
                Bodies.Add(root.AddComponent<KinematicBody>());
                BodyRoots.Add(root);
                Hear(root);
                if (bs.Own is { } own)
                {
                    AddCollider($"B{b}", own, null, root);
                }

                var parent = root.Transform;
                for (var c = 0; c < bs.Children.Length; c++)
                {
                    var child = AddCollider($"B{b}.{c}", bs.Children[c], parent);
                    if (c == bs.NestedBodyAt)
                    {
                        Bodies.Add(child.GameObject.AddComponent<KinematicBody>());
                    }

                    if (bs.Chain)
                    {
                        parent = child.Transform;
                    }
                }
            }
        }

        public void Apply(Change change)
        {
            var c = Colliders[change.Target % Colliders.Count];
            var root = BodyRoots[change.Target % BodyRoots.Count];
            switch (change.Kind)
            {
                case 0:
                    if (!root.IsDestroyed)
                    {
                        root.Transform.Position += change.Delta;
                    }

                    break;
                case 1:
                    if (!c.IsDestroyed)
                    {
                        c.Transform.Position += change.Delta;
                    }

                    break;
                case 2:
                    if (!c.IsDestroyed)
                    {
                        c.Enabled = !c.Enabled;
                    }

                    break;
                case 3:
                    var go = change.Other % 2 == 0 ? c.GameObject : root;
                    if (!go.IsDestroyed)
                    {
                        go.SetActive(!go.ActiveSelf);
                    }

                    break;
                case 4:
                    var body = Bodies[change.Target % Bodies.Count];
                    if (!body.IsDestroyed)
                    {
                        body.Enabled = !body.Enabled;
                    }

                    break;
                case 5:
                    // Mostly single colliders; a whole body now and then.
                    EngineObject.DestroyImmediate(change.Other % 4 == 0 ? root : c.GameObject);
                    break;
                case 6:
                    if (!c.IsDestroyed)
                    {
                        c.IsTrigger = !c.IsTrigger;
                    }

                    break;
                case 7:
                    Reparent(c, change.Other % 3 == 0 ? null : BodyRoots[change.Other % BodyRoots.Count]);
                    break;
                case 8:
                    if (!c.IsDestroyed)
                    {
                        c.Transform.Rotation = change.Turn;
                    }

                    break;
                case 11:
                    // A row of new static gates: enough of them take the pass across its brute-force threshold, or make it size its grids again.
                    for (var i = 0; i < 1 + (change.Other % 40); i++)
                    {
                        AddCollider($"G{Colliders.Count}", new ShapePlan(i % 3 == 0, change.Delta * 6 + new Vector3(i * 0.7f, 0, 0), change.Turn, Vector3.One * (0.3f + (i % 4 * 0.4f)), i % 5 != 0), null);
                    }

                    break;
                case 10:
                    var listener = Ears[change.Other % 2 == 0 ? c.GameObject : root];
                    if (!listener.IsDestroyed)
                    {
                        listener.Enabled = !listener.Enabled;
                    }

                    break;
                case 9:
                    if (c is BoxCollider box && !c.IsDestroyed)
                    {
                        box.Size = Vector3.Abs(box.Size + change.Delta);
                    }
                    else if (c is SphereCollider sphere && !c.IsDestroyed)
                    {
                        sphere.Radius = MathF.Abs(sphere.Radius + change.Delta.X);
                    }

                    break;
            }
        }

        /// <summary>A loose collider picked up by a body, or one dropped from it; never a body's own object, never into its own subtree.</summary>
        private static void Reparent(Collider c, GameObject? target)
        {
            if (c.IsDestroyed || c.GameObject.GetComponent<KinematicBody>() is not null || target is { IsDestroyed: true })
            {
                return;
            }

            for (var t = target?.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, c.Transform))
                {
                    return;
                }
            }

            c.Transform.SetParent(target?.Transform);
        }

        private Collider AddCollider(string name, ShapePlan s, Transform? parent, GameObject? onto = null)
        {
            var go = onto ?? new GameObject(name, parent);
            if (onto is null)
            {
                go.Transform.LocalPosition = s.Position;
                Hear(go);
            }

            go.Transform.LocalRotation = s.Rotation;
            Collider c;
            if (s.Sphere)
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = s.Size.X * 0.5f;
                c = sphere;
            }
            else
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = s.Size;
                c = box;
            }

            c.IsTrigger = s.Trigger;
            Colliders.Add(c);
            _names[c.InstanceId] = name;
            return c;
        }

        private void Hear(GameObject go)
        {
            // Objects listen for different hooks, so that a side with nothing to hear, or hearing only some, is seen too.
            Ear ear = (_names.Count % 4) switch
            {
                2 => go.AddComponent<EdgeEar>(),
                3 => go.AddComponent<StayEar>(),
                _ => go.AddComponent<AllEar>(),
            };
            ear.Journal = Journal;
            Ears[go] = ear;
            _names[ear.InstanceId] = go.Name;
        }

        public string Describe(Call call) => $"{_names[call.Receiver]} {(call.Hook == Enter ? "Enter" : call.Hook == Stay ? "Stay" : "Exit")} {_names[call.Other]}";

        public string Describe(List<Call> calls) => string.Join(", ", calls.Select(Describe));
    }

    /// <summary>Every pair of live colliders tested every step; contacts kept by pair, with the bodies they had when last touched.</summary>
    private sealed class Model(Scene world)
    {
        private readonly Dictionary<(Collider A, Collider B), (KinematicBody? BodyA, KinematicBody? BodyB)> _contacts = [];

        // Ears destroyed by an earlier change; one destroyed by this change still hears the exits it causes.
        private readonly HashSet<Ear> _gone = [];

        /// <summary>The calls the last phase should have made, contact by contact.</summary>
        public List<List<Call>> Blocks { get; } = [];

        /// <summary>A collider that left (disabled, deactivated, destroyed) ends its contacts at once.</summary>
        public void AfterChange()
        {
            Blocks.Clear();
            foreach (var ((a, b), bodies) in _contacts.ToList())
            {
                if (!Live(a) || !Live(b))
                {
                    _contacts.Remove((a, b));
                    Blocks.Add(Calls(a, b, bodies.BodyA, bodies.BodyB, Exit));
                }
            }

            foreach (var ear in world.Ears.Values)
            {
                if (ear.IsDestroyed)
                {
                    _gone.Add(ear);
                }
            }
        }

        /// <summary>One trigger pass; false when a pair is too close to touching to say.</summary>
        public bool Step()
        {
            Blocks.Clear();
            var live = world.Colliders.Where(Live).OrderBy(c => c.InstanceId).ToList();
            var shapes = live.Select(c => c.ComputeShape(c.Transform)).ToArray();
            var bodies = live.Select(BodyOf).ToArray();
            var touching = new HashSet<(Collider, Collider)>();
            for (var i = 0; i < live.Count; i++)
            {
                for (var j = i + 1; j < live.Count; j++)
                {
                    if ((bodies[i] is null && bodies[j] is null) || ReferenceEquals(bodies[i], bodies[j])
                        || (!live[i].IsTrigger && !live[j].IsTrigger))
                    {
                        continue;
                    }

                    var overlap = ShapeOverlap.Test(shapes[i], shapes[j]);
                    var bounds = shapes[i].BoundsOverlap(shapes[j]);

                    // The answers disagree only within rounding of touching: the full test calls a shape a hair past a
                    // face touching, rounds differently with the shapes the other way round (the pass puts the body's
                    // collider first), and two boxes square to the world are taken on their bounds alone.
                    var squareBoxes = !shapes[i].IsSphere && !shapes[j].IsSphere && shapes[i].BoundsExact && shapes[j].BoundsExact;
                    if ((overlap && !bounds) || (squareBoxes && overlap != bounds) || overlap != ShapeOverlap.Test(shapes[j], shapes[i]))
                    {
                        return false;
                    }

                    if (!overlap)
                    {
                        continue;
                    }

                    var key = (live[i], live[j]);
                    touching.Add(key);
                    var hook = _contacts.ContainsKey(key) ? Stay : Enter;
                    _contacts[key] = (bodies[i], bodies[j]);
                    Blocks.Add(Calls(live[i], live[j], bodies[i], bodies[j], hook));
                }
            }

            foreach (var ((a, b), was) in _contacts.ToList())
            {
                if (!touching.Contains((a, b)))
                {
                    _contacts.Remove((a, b));
                    Blocks.Add(Calls(a, b, was.BodyA, was.BodyB, Exit));
                }
            }

            return true;
        }

        private static bool Live(Collider c) => !c.IsDestroyed && c.IsActiveAndEnabled;

        /// <summary>The nearest enabled body on the collider's object or above it.</summary>
        private static KinematicBody? BodyOf(Collider c)
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<KinematicBody>() is { IsActiveAndEnabled: true } body)
                {
                    return body;
                }
            }

            return null;
        }

        /// <summary>A's side, then B's; each side is its collider's object, then its body's object if that is another one.</summary>
        private List<Call> Calls(Collider a, Collider b, KinematicBody? bodyA, KinematicBody? bodyB, int hook)
        {
            var calls = new List<Call>();
            Side(calls, a, bodyA, b, hook);
            Side(calls, b, bodyB, a, hook);
            return calls;
        }

        private void Side(List<Call> calls, Collider own, KinematicBody? body, Collider other, int hook)
        {
            Hear(calls, own.GameObject, other, hook);
            if (body is not null && !ReferenceEquals(body.GameObject, own.GameObject))
            {
                Hear(calls, body.GameObject, other, hook);
            }
        }

        private void Hear(List<Call> calls, GameObject go, Collider other, int hook)
        {
            // Exits reach components that are leaving with their object; nothing reaches one destroyed before.
            if (world.Ears.TryGetValue(go, out var ear) && ear.Hears(hook) && !_gone.Contains(ear) && (hook == Exit ? ear.Enabled : ear.IsActiveAndEnabled))
            {
                calls.Add(new Call(ear.InstanceId, hook, other.InstanceId));
            }
        }
    }
}
