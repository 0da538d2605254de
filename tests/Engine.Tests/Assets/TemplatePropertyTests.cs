/*
 * Tests the template loader against a small model of its own. EntryGen makes a random description,
 * Expand turns it into Expected nodes, and Json writes the same description as a template file.
 * Compare then walks the nodes and the loaded objects side by side and notes which object belongs
 * to which node, so that references can be checked afterwards. The order matters: the tree is
 * flattened before picks become paths, and the root overrides are gathered before Json writes
 * them. The same checks then run on an instantiated copy.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

/// <summary>
/// Generated template files (plain objects and copies of a nested template, repeats, settings, components whose
/// "$ref"s point anywhere in the finished tree, overrides on the copies) built by the asset store and compared with
/// the tree worked out plainly from the description: the same names, settings and components in the same places,
/// and every reference at the object its path names.
/// </summary>
public sealed class TemplatePropertyTests
{
    /// <summary>
    /// LeafCopy restates this template by hand, so a change here needs the same change there. The
    /// empty $ref on Tip names the root of its own copy, not the root of the document that holds
    /// the copy.
    /// </summary>
    private const string Leaf = """
        {
          "$type": "TemplateAsset", "name": "Leaf", "tag": "Leafy",
          "components": [ { "$type": "SphereCollider" }, { "$type": "ProbeSpinner", "speed": 2 } ],
          "children": [ { "name": "Tip", "position": [0, 1, 0], "components": [ { "$type": "ProbeSpinner", "target": { "$ref": "" } } ] } ]
        }
        """;

    /// <summary>
    /// With so few names, siblings often share one, which exercises paths that fit several objects.
    /// </summary>
    private static readonly string[] Names = ["A", "B", "C"];

    /// <summary>
    /// One child entry. Settings are null when the entry leaves them out. A copy of the nested template has no
    /// children or components of its own; its overrides set the speed of its root and the position and enabled flag
    /// of its tip. Refs are picks among the built objects, turned into paths once the tree is worked out.
    /// </summary>
    public sealed record Entry(
        bool IsCopy, int? Name, int? Tag, bool? Active, int[]? Position, int Repeat, int[]? Step,
        int? Speed, bool? Enabled, int Ref, int? RootSpeedOverride, int RootRefOverride, int[]? TipPosition, bool? TipEnabled, int[]? Look, int[]? TipLook, Entry[] Children)
    {
        /// <summary>
        /// Replaces the text a record makes by itself, which would show arrays only as type names,
        /// with an indented tree for printing a plan.
        /// </summary>
        public override string ToString() => Describe(this, 0);

        private static string Describe(Entry e, int depth) =>
            new string(' ', depth * 2) + $"{(e.IsCopy ? "copy" : "plain")} name={e.Name} tag={e.Tag} active={e.Active} pos={Vec(e.Position)} repeat={e.Repeat} step={Vec(e.Step)} speed={e.Speed} enabled={e.Enabled} ref={e.Ref} rootSpeed={e.RootSpeedOverride} rootRef={e.RootRefOverride} tip={Vec(e.TipPosition)}/{e.TipEnabled} look={Vec(e.Look)} tipLook={Vec(e.TipLook)}"
            + string.Concat(e.Children.Select(c => "\n" + Describe(c, depth + 1)));

        private static string Vec(int[]? v) => v is null ? "-" : $"[{string.Join(",", v)}]";
    }

    /// <summary>One object of the tree as worked out from the description.</summary>
    private sealed class Expected
    {
        public required string Name;
        public string Tag = GameObject.Untagged;
        public bool Active = true;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public bool HasSpinner;
        public float Speed = 1f;
        public bool Enabled = true;
        /// <summary>
        /// The raw pick, or -1 where the entry writes no reference of its own. Copies keep -1: the
        /// target of their tip comes from LeafCopy and that of their root from Overrides.
        /// </summary>
        public int Ref = -1;
        public Expected? Target;
        public readonly List<Expected> Children = [];
    }

    /// <summary>
    /// Gives null one time in three, so settings are often left out and the defaults get tested
    /// too.
    /// </summary>
    private static Gen<T?> Maybe<T>(Gen<T> gen) where T : struct => Gen.Frequency((1, Gen.Const(default(T?))), (2, gen.Select(v => (T?)v)));

    /// <summary>
    /// Whole numbers this small are exact as floats, even after a step is multiplied and added, so
    /// Compare can test positions for plain equality.
    /// </summary>
    private static readonly Gen<int[]?> Vec = Gen.Frequency((1, Gen.Const((int[]?)null)), (2, Gen.Int[-3, 3].Array[3].Select(v => (int[]?)v)));

    /// <summary>
    /// Draws in stages because children depend on what was drawn before them. At depth 0 an entry
    /// is never a copy and never repeats, which lets the test take a single root. Deeper down, two
    /// in five are copies and two in five repeat one to three times. Copies and entries at depth 3
    /// get no children, which ends the recursion. A root reference pick of -1 means no override.
    /// </summary>
    private static Gen<Entry> EntryGen(int depth) =>
        Gen.Select(depth == 0 ? Gen.Const(false) : Gen.Frequency((3, Gen.Const(false)), (2, Gen.Const(true))), Maybe(Gen.Int[0, Names.Length - 1]), Maybe(Gen.Int[0, 1]), Maybe(Gen.Frequency((3, Gen.Const(true)), (1, Gen.Const(false)))), Vec)
            .SelectMany((copy, name, tag, active, position) => Gen.Select(depth == 0 ? Gen.Const(0) : Gen.Frequency((3, Gen.Const(0)), (2, Gen.Int[1, 3])), Vec, Maybe(Gen.Int[-5, 9]), Maybe(Gen.Bool), Gen.Int[0, 1000])
                .SelectMany((repeat, step, speed, enabled, pick) => Gen.Select(Maybe(Gen.Int[-5, 9]), Gen.Int[-1, 1000], Vec, Maybe(Gen.Bool), copy || depth >= 3 ? Gen.Const(Array.Empty<Entry>()) : EntryGen(depth + 1).Array[0, 3])
                    .SelectMany((rootSpeed, rootRef, tip, tipEnabled, children) => Gen.Select(Vec, Vec)
                        .Select((look, tipLook) => new Entry(copy, name, tag, active, position, repeat, step, speed, enabled, pick, rootSpeed, rootRef, tip, tipEnabled, look, tipLook, children)))));

    /// <summary>
    /// Null becomes zero, so a missing step moves nothing.
    /// </summary>
    private static Vector3 V(int[]? v) => v is null ? Vector3.Zero : new Vector3(v[0], v[1], v[2]);

    // A look is written as a rotation of 30° steps and a scale of 1 to 4 on each axis.
    private static int[] Turn(int[] look) => [look[0] * 30, look[1] * 30, look[2] * 30];

    /// <summary>
    /// The absolute value plus one keeps each axis at 1 or more. A look of [-3, 0, 2] gives a scale
    /// of [4, 1, 3] and, through Turn, a rotation of [-90, 0, 60].
    /// </summary>
    private static int[] Size(int[] look) => [Math.Abs(look[0]) + 1, Math.Abs(look[1]) + 1, Math.Abs(look[2]) + 1];

    private static void ApplyLook(Expected node, int[]? look)
    {
        if (look is not null)
        {
            node.Rotation = EulerAngles.ToQuaternion(V(Turn(look)));
            node.Scale = V(Size(look));
        }
    }

    /// <summary>Works out the objects one entry makes: one, or with a repeat its numbered, stepped copies.</summary>
    private static IEnumerable<(Expected Node, Entry Entry)> Expand(Entry e)
    {
        // A repeat of 0 and a repeat of 1 both make one node, but only the latter is numbered: "A"
        // against "A 0". With repeat 3, x position 1 and x step 2, the nodes are "A 0", "A 1" and
        // "A 2" at x 1, 3 and 5.
        for (var i = 0; i < Math.Max(1, e.Repeat); i++)
        {
            var node = e.IsCopy ? LeafCopy() : new Expected { Name = "GameObject" };
            // The entry's name replaces the default, which is Leaf for a copy and GameObject
            // otherwise, before the number is added.
            node.Name = e.Name is { } n ? Names[n] : node.Name;
            node.Name = e.Repeat > 0 ? $"{node.Name} {i}" : node.Name;
            node.Tag = e.Tag is { } t ? $"Tag{t}" : node.Tag;
            node.Active = e.Active ?? node.Active;
            node.Position = (e.Position is null ? node.Position : V(e.Position)) + (V(e.Step) * i);
            ApplyLook(node, e.Look);
            if (e.IsCopy)
            {
                node.Speed = e.RootSpeedOverride ?? node.Speed;
                node.Children[0].Position = e.TipPosition is null ? node.Children[0].Position : V(e.TipPosition);
                node.Children[0].Enabled = e.TipEnabled ?? true;
                ApplyLook(node.Children[0], e.TipLook);
                // One look drives four settings of the tip: rotation, scale, tag and active. The
                // sign of its first number decides active, so [-1, 0, 2] switches the tip off.
                // Json applies the same rule.
                if (e.TipLook is not null)
                {
                    node.Children[0].Tag = "TipTag";
                    node.Children[0].Active = e.TipLook[0] >= 0;
                }
            }
            else
            {
                // A spinner exists only if the entry gives a speed or an enabled flag, the same
                // condition Json uses to write one. Without it the pick is dropped.
                node.HasSpinner = e.Speed is not null || e.Enabled is not null;
                node.Speed = e.Speed ?? 1f;
                node.Enabled = e.Enabled ?? true;
                node.Ref = node.HasSpinner ? e.Ref : -1;
                foreach (var child in e.Children)
                {
                    // Children are expanded anew for each repeat, so numbered twins never share
                    // nodes. Sharing would break the map from node to built object.
                    node.Children.AddRange(Expand(child).Select(c => c.Node));
                }
            }

            yield return (node, e);
        }
    }

    /// <summary>
    /// Makes new nodes on each call, because Expand goes on to change them. The tip's speed stays
    /// at 1, since the nested template sets none there.
    /// </summary>
    private static Expected LeafCopy()
    {
        var root = new Expected { Name = "Leaf", Tag = "Leafy", HasSpinner = true, Speed = 2 };
        var tip = new Expected { Name = "Tip", Position = new Vector3(0, 1, 0), HasSpinner = true, Target = root };
        root.Children.Add(tip);
        return root;
    }

    /// <summary>
    /// Lists parents before their children. The root has the empty path and its name appears in no
    /// path, so the tip of a copy "A 0" under the root is "A 0/Tip". Siblings of the same name
    /// yield equal paths.
    /// </summary>
    private static void Flatten(Expected node, string path, List<(Expected Node, string Path)> all)
    {
        all.Add((node, path));
        foreach (var child in node.Children)
        {
            Flatten(child, path.Length == 0 ? child.Name : $"{path}/{child.Name}", all);
        }
    }

    /// <summary>What a path names: from the root, each step the first child of that name.</summary>
    private static Expected? Resolve(Expected root, string path)
    {
        var node = root;
        // Splitting an empty string gives one empty part rather than none, so the root's path
        // needs its own case.
        foreach (var part in path.Length == 0 ? [] : path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>
    /// Has to follow the same conditions as Expand, or the model and the file describe different
    /// trees. A null setting is left out of the text, which leaves the default to the loader. The
    /// refPath function turns a pick into a path, and rootRefs holds the finished paths for the
    /// roots of copies.
    /// </summary>
    private static string Json(Entry e, bool isRoot, Func<int, string> refPath, Dictionary<Entry, string> rootRefs)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        if (isRoot)
        {
            parts.Add("\"$type\": \"TemplateAsset\"");
        }

        if (e.IsCopy)
        {
            parts.Add("\"$template\": \"Props/Leaf\"");
        }

        static string Vec(int[] v) => $"[{v[0]}, {v[1]}, {v[2]}]";
        if (e.Name is { } n)
        {
            parts.Add($"\"name\": \"{Names[n]}\"");
        }

        if (e.Tag is { } t)
        {
            parts.Add($"\"tag\": \"Tag{t}\"");
        }

        if (e.Active is { } a)
        {
            parts.Add($"\"active\": {(a ? "true" : "false")}");
        }

        if (e.Position is { } p)
        {
            parts.Add($"\"position\": {Vec(p)}");
        }

        if (e.Look is { } look)
        {
            parts.Add($"\"rotation\": {Vec(Turn(look))}, \"scale\": {Vec(Size(look))}");
        }

        // A step without a repeat is not written. The model agrees, as its only node then has
        // index 0 and the step is multiplied by zero.
        if (e.Repeat > 0)
        {
            parts.Add($"\"repeat\": {{ \"count\": {e.Repeat}{(e.Step is null ? string.Empty : $", \"step\": {Vec(e.Step)}")} }}");
        }

        if (e.IsCopy)
        {
            var overrides = new List<string>();
            var rootFields = new List<string>();
            if (e.RootSpeedOverride is { } s)
            {
                rootFields.Add(string.Create(c, $"\"speed\": {s}"));
            }

            // There is no entry here when the pick was -1; the copy's root then keeps a null
            // target, as the nested template gives it none.
            if (rootRefs.TryGetValue(e, out var rootRef))
            {
                rootFields.Add($"\"target\": {{ \"$ref\": \"{rootRef}\" }}");
            }

            if (rootFields.Count > 0)
            {
                // The empty key addresses the root of the copy, as "Tip" below addresses its
                // child. Components in an override are keyed by type name, as in "": {
                // "components": { "ProbeSpinner": { "speed": 5 } } }, whereas a plain entry lists
                // them in an array.
                overrides.Add($"\"\": {{ \"components\": {{ \"ProbeSpinner\": {{ {string.Join(", ", rootFields)} }} }} }}");
            }

            var tipParts = new List<string>();
            if (e.TipPosition is { } tp)
            {
                tipParts.Add($"\"position\": {Vec(tp)}");
            }

            if (e.TipLook is { } tl)
            {
                tipParts.Add($"\"tag\": \"TipTag\", \"active\": {(tl[0] >= 0 ? "true" : "false")}, \"rotation\": {Vec(Turn(tl))}, \"scale\": {Vec(Size(tl))}");
            }

            if (e.TipEnabled is { } te)
            {
                tipParts.Add($"\"components\": {{ \"ProbeSpinner\": {{ \"$enabled\": {(te ? "true" : "false")} }} }}");
            }

            if (tipParts.Count > 0)
            {
                overrides.Add($"\"Tip\": {{ {string.Join(", ", tipParts)} }}");
            }

            if (overrides.Count > 0)
            {
                parts.Add($"\"overrides\": {{ {string.Join(", ", overrides)} }}");
            }
        }
        else
        {
            if (e.Speed is not null || e.Enabled is not null)
            {
                // Picks of plain entries run from 0 to 1000, so a spinner written here always has
                // a target.
                var fields = new List<string> { "\"$type\": \"ProbeSpinner\"", $"\"target\": {{ \"$ref\": \"{refPath(e.Ref)}\" }}" };
                if (e.Speed is { } s)
                {
                    fields.Add($"\"speed\": {s}");
                }

                if (e.Enabled is { } en)
                {
                    fields.Add($"\"$enabled\": {(en ? "true" : "false")}");
                }

                parts.Add($"\"components\": [ {{ {string.Join(", ", fields)} }} ]");
            }

            if (e.Children.Length > 0)
            {
                // Only the outermost object carries a $type, so nested calls pass false.
                parts.Add($"\"children\": [ {string.Join(", ", e.Children.Select(ch => Json(ch, false, refPath, rootRefs)))} ]");
            }
        }

        return $"{{ {string.Join(", ", parts)} }}";
    }

    /// <summary>
    /// Stores each pair in built on the way down, so the map covers the whole tree once the
    /// outermost call returns. Children are matched by index, which makes their order part of the
    /// check.
    /// </summary>
    private static void Compare(Expected expected, GameObject actual, Dictionary<Expected, GameObject> built, StringBuilder where)
    {
        built[expected] = actual;
        var at = $"{where}/{expected.Name}";
        var t = actual.Transform;
        Assert.True((expected.Name, expected.Tag, expected.Active, expected.Position, expected.Scale) == (actual.Name, actual.Tag, actual.ActiveSelf, t.LocalPosition, t.LocalScale),
            $"{at}: expected {(expected.Name, expected.Tag, expected.Active, expected.Position, expected.Scale)}, built {(actual.Name, actual.Tag, actual.ActiveSelf, t.LocalPosition, t.LocalScale)}");
        // The absolute value accepts a quaternion and its negative as the same rotation, and the
        // margin allows for rounding.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, t.LocalRotation)) > 0.9999f, $"{at}: rotation {t.LocalRotation}, expected {expected.Rotation}");
        var spinner = actual.GetComponent<ProbeSpinner>();
        // The "is not null" test binds tighter than ==, so this compares two truth values: whether
        // a spinner is expected and whether there is one.
        Assert.True(expected.HasSpinner == spinner is not null, $"{at}: spinner");
        if (spinner is not null)
        {
            Assert.True((expected.Speed, expected.Enabled) == (spinner.speed, spinner.Enabled), $"{at}: speed/enabled {(spinner.speed, spinner.Enabled)}");
        }

        // Comes before the loop so that a missing child is reported with its place, and a surplus
        // one is noticed at all.
        Assert.True(expected.Children.Count == actual.Transform.ChildCount, $"{at}: child count {actual.Transform.ChildCount}");
        for (var i = 0; i < expected.Children.Count; i++)
        {
            Compare(expected.Children[i], actual.Transform.GetChild(i).GameObject, built, new StringBuilder(at));
        }
    }

    /// <summary>
    /// Has to stand below Names and Vec: static fields are set in the order they are written, and
    /// EntryGen reads both while it builds this value.
    /// </summary>
    private static readonly Gen<Entry> Documents = EntryGen(0);

    [Fact]
    public void GeneratedTemplateFilesBuildTheTreeTheirDescriptionSays() =>
        Documents.Check(
            plan =>
            {
                // Every case writes Gen/Doc again, so each needs a new host and folder; a store
                // that had already loaded that path would return the earlier tree.
                using var host = new HeadlessHost();
                using var files = new AssetFolder();
                files.Write("Props/Leaf", Leaf);

                var root = Expand(plan).Single().Node;
                // An unnamed document is expected to take the last part of its path, Doc, whereas
                // unnamed children are called GameObject.
                root.Name = plan.Name is null ? "Doc" : root.Name;
                var all = new List<(Expected Node, string Path)>();
                Flatten(root, string.Empty, all);

                // Refs pick among the built objects. With names repeated a path means the first object it leads to, and
                // may lead nowhere (the first "A" has no child "B" though a later one does): such picks move on to the next object.
                string PathOf(int pick)
                {
                    // The loop ends because the root is in the list and its empty path always
                    // resolves. With five objects, a pick of 12 starts at index 2 and then tries
                    // 3, 4, 0 and 1.
                    for (var i = 0; ; i++)
                    {
                        var path = all[(pick + i) % all.Count].Path;
                        if (Resolve(root, path) is not null)
                        {
                            return path;
                        }
                    }
                }
                foreach (var (node, _) in all)
                {
                    if (node.Ref >= 0)
                    {
                        // Resolves the path instead of taking the picked node. If two children are
                        // called A and the pick falls on the second, its path "A" names the first,
                        // and that is the target to expect.
                        node.Target = Resolve(root, PathOf(node.Ref));
                    }
                }

                // A copy's root override names a target too; every numbered twin of one entry gets the same one.
                var rootRefs = new Dictionary<Entry, string>(ReferenceEqualityComparer.Instance);
                void Overrides(Expected node, Entry entry)
                {
                    // Expands the children a second time only to learn which entry each node came
                    // from. The new nodes are thrown away, and Zip pairs the entries with the real
                    // children by position, which works because Expand gives the same order each
                    // time. A copy is not entered, since its tip has no entry.
                    foreach (var (child, childEntry) in entry.IsCopy ? [] : entry.Children.SelectMany(Expand).Zip(node.Children).Select(z => (z.Second, z.First.Entry)))
                    {
                        if (childEntry.IsCopy && childEntry.RootRefOverride >= 0)
                        {
                            var path = PathOf(childEntry.RootRefOverride);
                            // The map is keyed by the entry object itself, so two entries that are
                            // equal as records stay apart. Twins store the same path again.
                            rootRefs[childEntry] = path;
                            child.Target = Resolve(root, path);
                        }

                        Overrides(child, childEntry);
                    }
                }

                Overrides(root, plan);
                var json = Json(plan, isRoot: true, PathOf, rootRefs);
                files.Write("Gen/Doc", json);

                var template = Resources.Load<TemplateAsset>("Gen/Doc");
                Assert.True(template is not null, json);
                var built = new Dictionary<Expected, GameObject>(ReferenceEqualityComparer.Instance);
                Compare(root, template.Root, built, new StringBuilder());
                // Targets are checked only after the whole tree is mapped, as a reference may
                // point at an object that comes later in the walk.
                foreach (var (node, path) in all)
                {
                    if (built[node].GetComponent<ProbeSpinner>() is { } spinner)
                    {
                        Assert.True(ReferenceEquals(node.Target is null ? null : built[node.Target], spinner.target), $"{path}: target is {spinner.target?.Name ?? "none"}\n{json}");
                    }
                }

                // And a copy of it is the same tree again.
                var copy = template.Instantiate();
                var copies = new Dictionary<Expected, GameObject>(ReferenceEqualityComparer.Instance);
                Compare(root, copy, copies, new StringBuilder());
                foreach (var (node, _) in all)
                {
                    if (copies[node].GetComponent<ProbeSpinner>() is { } spinner)
                    {
                        // Looks the target up among the copy's own objects, so a reference still
                        // pointing into the template fails here.
                        Assert.Same(node.Target is null ? null : copies[node.Target], spinner.target);
                    }
                }
            },
            small: 120,
            full: 3000,
            print: plan => plan.ToString());
}
