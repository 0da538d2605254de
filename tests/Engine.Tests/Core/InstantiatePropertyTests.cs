/*
 * Generates random template trees with CsCheck, instantiates each one and compares the copy with
 * an independently worked out expectation. A TreePlan describes the case as plain data, Build
 * turns it into live objects, and Describe takes a text snapshot of the template before and after
 * the copy. Walk then pairs template and copy nodes by position, and the local function Mapped
 * uses those pairs to say where each reference should lead. Plans hold indices instead of objects,
 * so each case can be rebuilt and printed.
 */
using System.Numerics;
using CsCheck;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Tests.Core;

/// <summary>
/// Copies of generated templates against a copy worked out by walking the template and its copy side by side:
/// the same shape, every reference into the template pointing at the matching part of the copy and every other
/// reference kept, fields the copy does not take holding what a new object holds, the copy placed and activated
/// as its parent says, and the template exactly as it was.
/// </summary>
public sealed class InstantiatePropertyTests
{
    /// <summary>Where a reference points: nowhere, a node of the template (by index), or one of the scene's own objects.</summary>
    public readonly record struct Link(int Kind, int Index)
    {
        public override string ToString() => Kind switch { 0 => "none", 1 => $"node {Index}", _ => $"outside {Index}" };
    }

    /// <summary>
    /// Parent is the index of an earlier node, or -1 for the root. Points does triple duty: Build
    /// derives the Points, Peers and Numbers of the Holder from it.
    /// </summary>
    public sealed record NodePlan(int Parent, bool Active, bool Enabled, int Value, Link Target, Link Peer, Link[] Points, Link Anchor, Link[] Anchors);

    /// <summary>The template's nodes (each under an earlier one, node 0 the root), and where the copy goes: 0 no parent, 1 under a scene object (active or not), 2 under a template.</summary>
    public sealed record TreePlan(NodePlan[] Nodes, int Where, bool ParentActive)
    {
        public override string ToString() => $"where {Where}, parent active {ParentActive}\n  " + string.Join("\n  ", Nodes.Select(n => n.ToString()));
    }

    /// <summary>
    /// A plain serializable class, so references one level down, inside a field or a list element,
    /// are tested as well as those directly on the component. Fresh is excluded from copying and
    /// should show its initial 7 in a copy.
    /// </summary>
    [Serializable]
    public sealed class Nest
    {
        public Transform? Anchor;
        public int Count;

        [NonSerialized]
        public int Fresh = 7;
    }

    /// <summary>
    /// Holds one field for each shape the copy has to handle: plain values, single references of
    /// several types, lists, arrays, nested objects and a field that is not serialized.
    /// </summary>
    public sealed class Holder : Component
    {
        public int Value;
        public GameObject? Target;
        public Holder? Peer;
        public List<Transform> Points = [];
        public Holder?[] Peers = [];
        public int[] Numbers = [];
        public Nest Nest = new();
        public List<Nest> Nests = [];

        /// <summary>
        /// Build sets this to -3 in the template, so a copy holding 5 was left at its initial value
        /// and did not inherit.
        /// </summary>
        [NonSerialized]
        public int Runtime = 5;

        public int Awakened { get; private set; }

        protected override void Awake() => Awakened++;
    }

    private const int Outside = 3;

    /// <summary>
    /// Weights of 1, 3 and 2 make links into the template the most common. The index range covers
    /// all nodes, so a link may point at its own node, an ancestor or a node that comes later, and
    /// cycles occur.
    /// </summary>
    private static Gen<Link> LinkGen(int nodes) => Gen.Frequency(
        (1, Gen.Const(new Link(0, 0))),
        (3, Gen.Int[0, nodes - 1].Select(i => new Link(1, i))),
        (2, Gen.Int[0, Outside - 1].Select(i => new Link(2, i))));

    /// <summary>
    /// Taking the parent from 0 to index - 1 means the nodes always form one tree. Node 0 has no
    /// earlier node: Math.Max keeps its range valid, and the drawn value is then replaced by -1.
    /// Active and enabled are each true four times out of five.
    /// </summary>
    private static Gen<NodePlan> NodeGen(int index, int nodes) =>
        Gen.Select(Gen.Int[0, Math.Max(0, index - 1)], Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false))), Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false))), Gen.Int)
            .SelectMany((parent, active, enabled, value) =>
                Gen.Select(LinkGen(nodes), LinkGen(nodes), LinkGen(nodes).Array[0, 3], LinkGen(nodes), LinkGen(nodes).Array[0, 3])
                    .Select((target, peer, points, anchor, anchors) => new NodePlan(index == 0 ? -1 : parent, active, enabled, value, target, peer, points, anchor, anchors)));

    /// <summary>
    /// Draws a size from 1 to 12, then folds the node generators into one that grows the array node
    /// by node. NodeGen receives the final size n, not the length so far, which is what allows
    /// links to later nodes.
    /// </summary>
    private static readonly Gen<TreePlan> Trees = Gen.Int[1, 12].SelectMany(n =>
        Enumerable.Range(0, n)
            .Aggregate(Gen.Const(Array.Empty<NodePlan>()), (gen, i) => gen.SelectMany(list => NodeGen(i, n).Select(node => (NodePlan[])[.. list, node])))
            .SelectMany(nodes => Gen.Select(Gen.Int[0, 2], Gen.Bool, (where, active) => new TreePlan(nodes, where, active))));

    [Fact]
    public void GeneratedTemplatesCopyAsTheWalkSays() =>
        Trees.Check(
            plan =>
            {
                // A host for each generated case, so objects from one case are not in the scene of
                // the next.
                using var host = new HeadlessHost();
                var outside = Enumerable.Range(0, Outside).Select(i => new GameObject($"Outside{i}").AddComponent<Holder>()).ToArray();
                var template = Build(plan, outside);
                // Must be taken after Build and before Instantiate, since it is the reference for
                // the template being left untouched.
                var before = Describe(template);

                GameObject? parentObject = plan.Where switch
                {
                    1 => new GameObject("Parent"),
                    2 => GameObject.CreateTemplateRoot("TemplateParent"),
                    _ => null,
                };
                // The parent's state is set before the copy is made, because it decides whether
                // the copy's components wake during the call.
                parentObject?.SetActive(plan.ParentActive);

                var copy = EngineObject.Instantiate(template, parentObject?.Transform);

                Assert.Equal(before, Describe(template));
                Assert.Same(parentObject?.Transform, copy.Transform.Parent);
                var scene = SceneManager.GetActiveScene();
                // Only a copy without a parent is a root of the scene; under a scene object it is
                // a child, and under a template it belongs to no scene.
                Assert.Equal(plan.Where == 0, scene.GetRootGameObjects().Contains(copy));
                Assert.Equal(plan.Where == 2, copy.IsTemplate);

                // The walk: template node i and copy node i side by side, in child order.
                var originals = new List<GameObject>();
                var copies = new List<GameObject>();
                Walk(template, copy, originals, copies);
                var parentActive = plan.Where != 1 || plan.ParentActive;
                for (var i = 0; i < originals.Count; i++)
                {
                    var (o, c) = (originals[i], copies[i]);
                    Assert.Equal((o.Name, o.Tag, o.ActiveSelf, o.Transform.LocalPosition), (c.Name, c.Tag, c.ActiveSelf, c.Transform.LocalPosition));
                    // Walk stops at the shorter child list, so without this check a missing or
                    // extra child would go unnoticed.
                    Assert.Equal(o.Transform.ChildCount, c.Transform.ChildCount);
                    Assert.False(o.Scene is not null, "the template joined a scene");

                    // Works down from the top: a node is active if its own flag is set and its
                    // parent is active in the hierarchy. A copy with no parent depends on its own
                    // flag alone, parentActive being true in that case.
                    var expectedActive = c.ActiveSelf && (c.Transform.Parent is null ? parentActive : c.Transform.Parent.GameObject.ActiveInHierarchy);
                    Assert.True(expectedActive == c.ActiveInHierarchy, $"node {c.Name}: active in hierarchy");
                    Assert.Equal(plan.Where == 2 ? null : scene, c.Scene);

                    var (oh, ch) = (o.GetComponent<Holder>()!, c.GetComponent<Holder>()!);
                    Assert.NotSame(oh, ch);
                    Assert.Equal((oh.Enabled, oh.Value), (ch.Enabled, ch.Value));

                    // Awake runs inside the call for a component on an active object of a scene, and never in a template.
                    Assert.Equal(plan.Where != 2 && c.ActiveInHierarchy ? 1 : 0, ch.Awakened);
                    // The template holds -3 and -1 in these fields, so 5 and 7 can only come from
                    // the initializers of newly made objects.
                    Assert.Equal((5, 7), (ch.Runtime, ch.Nest.Fresh));
                    Assert.Same(Mapped(oh.Target), ch.Target);
                    Assert.Same(Mapped(oh.Peer), ch.Peer);
                    Assert.Equal(oh.Points.Select(Mapped), ch.Points);
                    Assert.Equal(oh.Peers.Select(Mapped), ch.Peers);
                    // Same contents in a different array: sharing it would let a change in a copy
                    // reach the template. Nest is checked the same way below.
                    Assert.NotSame(oh.Numbers, ch.Numbers);
                    Assert.Equal(oh.Numbers, ch.Numbers);
                    Assert.NotSame(oh.Nest, ch.Nest);
                    Assert.Equal((Mapped(oh.Nest.Anchor), oh.Nest.Count), (ch.Nest.Anchor, ch.Nest.Count));
                    Assert.Equal(oh.Nests.Count, ch.Nests.Count);
                    for (var k = 0; k < oh.Nests.Count; k++)
                    {
                        Assert.Same(Mapped(oh.Nests[k].Anchor), ch.Nests[k].Anchor);
                        Assert.Equal(7, ch.Nests[k].Fresh);
                    }
                }

                // Gives the expected counterpart of a reference. Null stays null, a template
                // node's object, transform or Holder becomes the same kind of thing on the copy
                // node with the same index, and whatever matches no node is outside the template
                // and returned as it is. Matching is by identity, so equal-looking objects are not
                // confused.
                T? Mapped<T>(T? reference) where T : EngineObject
                {
                    if (reference is null)
                    {
                        return null;
                    }

                    for (var i = 0; i < originals.Count; i++)
                    {
                        object? match = reference switch
                        {
                            GameObject go when ReferenceEquals(go, originals[i]) => copies[i],
                            Transform t when ReferenceEquals(t, originals[i].Transform) => copies[i].Transform,
                            Holder h when ReferenceEquals(h, originals[i].GetComponent<Holder>()) => copies[i].GetComponent<Holder>(),
                            _ => null,
                        };
                        if (match is not null)
                        {
                            return (T)match;
                        }
                    }

                    return reference;
                }
            },
            small: 200,
            full: 20_000,
            print: s => s.ToString());

    /// <summary>
    /// Works in passes because links may point forward: every node and its Holder must exist before
    /// the first reference is resolved.
    /// </summary>
    private static GameObject Build(TreePlan plan, Holder[] outside)
    {
        var nodes = new GameObject[plan.Nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = plan.Nodes[i];
            // The parent's index is lower than i, so its object has already been made. Only node 0
            // is created as a template root; the rest join the template by being placed under it.
            nodes[i] = i == 0 ? GameObject.CreateTemplateRoot("N0") : new GameObject($"N{i}", nodes[n.Parent].Transform);
            nodes[i].Tag = $"T{i % 3}";
            // The x value is unique to each node, so swapped siblings show up in the comparison.
            // The remainder keeps the sign of Value: 10 gives 3 and -10 gives -3.
            nodes[i].Transform.LocalPosition = new Vector3(i, n.Value % 7, 0);
            nodes[i].AddComponent<Holder>();
        }

        for (var i = 0; i < nodes.Length; i++)
        {
            var n = plan.Nodes[i];
            var h = nodes[i].GetComponent<Holder>()!;
            h.Value = n.Value;
            h.Enabled = n.Enabled;
            h.Target = Resolve(n.Target, nodes, outside)?.GameObject;
            h.Peer = Resolve(n.Peer, nodes, outside);
            // Empty links are dropped here but kept as null elements in Peers. For links to
            // nothing and node 2, Points has one entry and Peers has two, the first null.
            h.Points = [.. n.Points.Select(l => Resolve(l, nodes, outside)?.Transform).OfType<Transform>()];
            h.Peers = [.. n.Points.Select(l => Resolve(l, nodes, outside))];
            h.Numbers = [.. n.Points.Select(l => l.Index + n.Value)];
            // Fresh is given a value other than its initial 7, so that a copy which wrongly took
            // it over would be noticed. The list elements below use -2 for the same reason.
            h.Nest = new Nest { Anchor = Resolve(n.Anchor, nodes, outside)?.Transform, Count = n.Value, Fresh = -1 };
            h.Nests = [.. n.Anchors.Select(l => new Nest { Anchor = Resolve(l, nodes, outside)?.Transform, Fresh = -2 })];
            h.Runtime = -3;
        }

        // Inactive parts are set last, so that every node was built the same way.
        for (var i = 0; i < nodes.Length; i++)
        {
            nodes[i].SetActive(plan.Nodes[i].Active);
        }

        return nodes[0];
    }

    /// <summary>
    /// Returns the Holder in every case, and callers take its GameObject or Transform when the
    /// field needs one. The remainder keeps a node index within the array; generated indices are
    /// below the node count already and pass through unchanged.
    /// </summary>
    private static Holder? Resolve(Link link, GameObject[] nodes, Holder[] outside) => link.Kind switch
    {
        1 => nodes[link.Index % nodes.Length].GetComponent<Holder>(),
        2 => outside[link.Index],
        _ => null,
    };

    /// <summary>
    /// Visits parents before children and adds to both lists together, so equal indices always mean
    /// matching nodes. The smaller child count keeps GetChild in range when the two shapes differ.
    /// </summary>
    private static void Walk(GameObject original, GameObject copy, List<GameObject> originals, List<GameObject> copies)
    {
        originals.Add(original);
        copies.Add(copy);
        for (var i = 0; i < Math.Min(original.Transform.ChildCount, copy.Transform.ChildCount); i++)
        {
            Walk(original.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, originals, copies);
        }
    }

    /// <summary>Everything a copy could disturb in the template, written out.</summary>
    private static string Describe(GameObject go)
    {
        var h = go.GetComponent<Holder>()!;
        // References are written as instance ids, not names, so one that was redirected to a copy
        // changes the text even though the copy has the same name. A null reference leaves its
        // place blank.
        var text = $"{go.Name} {go.ActiveSelf} {go.ActiveInHierarchy} {go.Scene is null} {h.Enabled} {h.Value} {h.Runtime} {h.Target?.InstanceId} {h.Peer?.InstanceId} " +
            $"[{string.Join(",", h.Points.Select(p => p.InstanceId))}] [{string.Join(",", h.Peers.Select(p => p?.InstanceId))}] [{string.Join(",", h.Numbers)}] {h.Nest.Anchor?.InstanceId} {h.Nest.Fresh} [{string.Join(",", h.Nests.Select(n => $"{n.Anchor?.InstanceId}/{n.Fresh}"))}] {h.Awakened}";
        // Children are described recursively and in order, so one that is added, removed or moved
        // in the template also changes the result.
        var children = Enumerable.Range(0, go.Transform.ChildCount).Select(i => Describe(go.Transform.GetChild(i).GameObject));
        return $"({text} {string.Join(" ", children)})";
    }
}
