/*
 * Checks that template assets, whether read from JSON or built in code, turn into live object
 * trees with their references, overrides and repeats worked out. The constructor writes a shared
 * set of files, a test may add its own, and Resources.Load then turns a path into a TemplateAsset
 * that is instantiated and inspected. Files must be written, and code-built templates registered,
 * before the load that names them. ProbeSpinner and ProbeAsset carry the values and references
 * that the assertions compare.
 */
using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Set up per test, since xUnit makes a new instance of the class for each one; files and
    /// registrations are therefore written afresh by every test that needs them.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _files = new();

    public TemplateTests()
    {
        _files.Write("Shared/Probe", """{ "$type": "ProbeAsset", "count": 1 }""");
        // The component names the same child twice, but target is read back as a GameObject and
        // pivot as a Transform, so one reference form has to serve both field types. The child's
        // buddy points the other way, up to the spinner on the cone's root.
        _files.Write("Props/Cone", """
            {
              "$type": "TemplateAsset",
              "components": [ { "$type": "ProbeSpinner", "speed": 2, "target": { "$ref": "Scoop" }, "pivot": { "$ref": "Scoop" } } ],
              "children": [
                { "name": "Scoop", "position": [0, 1, 0], "components": [ { "$type": "ProbeSpinner", "buddy": { "$ref": "" } } ] }
              ]
            }
            """);
        // The root's marks name ConeA and ConeB/Scoop, which come later in the file and partly
        // inside a nested template, so references can only be resolved once the children exist.
        // ConeA carries overrides and ConeB none, which lets one level show both the changed and
        // the unchanged case.
        _files.Write("Levels/Level", """
            {
              "$type": "TemplateAsset",
              "name": "LevelRoot",
              "tag": "Level",
              "components": [
                {
                  "$type": "ProbeSpinner",
                  "marks": [ { "$ref": "ConeA" }, { "$ref": "ConeB/Scoop" } ],
                  "config": "Shared/Probe",
                  "prefab": "Props/Cone"
                }
              ],
              "children": [
                { "name": "Track", "tag": "Ground", "active": false, "position": [0, -1, 5], "rotation": [0, 90, 0], "scale": [2, 1, 10] },
                {
                  "$template": "Props/Cone", "name": "ConeA", "position": [1, 0, 0],
                  "overrides": {
                    "": { "components": { "ProbeSpinner": { "speed": 5, "target": { "$ref": "Track" } } } },
                    "Scoop": { "position": [0, 2, 0], "components": { "ProbeSpinner": { "$enabled": false } } }
                  }
                },
                { "$template": "Props/Cone", "name": "ConeB", "position": [-1, 0, 0] }
              ]
            }
            """);
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void DataTemplateWithNestedInstancesAndOverridesCopiesTwiceIntoItself()
    {
        var template = Resources.Load<TemplateAsset>("Levels/Level")!;
        var cone = Resources.Load<TemplateAsset>("Props/Cone")!;

        // One copy is made through the asset and one through its root object; both go through the
        // same checks below, so the two routes have to agree.
        var first = template.Instantiate();
        var second = EngineObject.Instantiate(template.Root);

        Assert.True(template.Root.IsTemplate);
        foreach (var copy in new[] { first, second })
        {
            Assert.False(copy.IsTemplate);
            Assert.Equal(("LevelRoot", "Level"), (copy.Name, copy.Tag));
            var track = copy.Transform.Find("Track")!;
            Assert.Equal(("Ground", false), (track.GameObject.Tag, track.GameObject.ActiveSelf));
            Assert.Equal((new Vector3(0, -1, 5), new Vector3(2, 1, 10)), (track.LocalPosition, track.LocalScale));
            // A quaternion and its negation are the same rotation, hence the absolute dot product.
            // The dot is the cosine of half the angle between the two, so 0.9999 allows a
            // difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(0, 90, 0)), track.LocalRotation)) > 0.9999f);

            var coneA = copy.Transform.Find("ConeA")!.GetComponent<ProbeSpinner>()!;
            var coneB = copy.Transform.Find("ConeB")!.GetComponent<ProbeSpinner>()!;
            var scoopA = copy.Transform.Find("ConeA/Scoop")!;
            var scoopB = copy.Transform.Find("ConeB/Scoop")!;

            // Overrides on the first instance only; the second keeps the nested template's values.
            Assert.Equal((5f, track.GameObject, new Vector3(0, 2, 0), false), (coneA.speed, coneA.target, scoopA.LocalPosition, scoopA.GetComponent<ProbeSpinner>()!.Enabled));
            // ConeB's target must be its own Scoop, not ConeA's and not the one in the cone asset:
            // references inside a nested template are redirected for each instance.
            Assert.Equal((2f, scoopB.GameObject, new Vector3(0, 1, 0), true), (coneB.speed, coneB.target, scoopB.LocalPosition, scoopB.GetComponent<ProbeSpinner>()!.Enabled));
            Assert.Same(scoopB, coneB.pivot);
            Assert.Same(coneB, scoopB.GetComponent<ProbeSpinner>()!.buddy);
            Assert.Equal(new Vector3(1, 0, 0), coneA.Transform.LocalPosition);

            var root = copy.GetComponent<ProbeSpinner>()!;
            // Order counts here: the marks come back in file order, as objects of this copy.
            Assert.Equal([coneA.GameObject, scoopB.GameObject], root.marks);
            Assert.Same(Resources.Load<ProbeAsset>("Shared/Probe"), root.config);
            // The prefab and config lie outside the copied tree, so both copies share the loaded
            // asset's own objects instead of getting new ones.
            Assert.Same(cone.Root, root.prefab);
            Assert.Equal(1, root.AwakeCalls);
        }

        Assert.NotSame(first.Transform.Find("ConeA"), second.Transform.Find("ConeA"));
        // ConeA's speed of 5 belongs to the instance in the level; the cone asset it came from
        // still holds 2, so an override must not write through to its source.
        Assert.Equal(2f, cone.Root.GetComponent<ProbeSpinner>()!.speed);
        // Each copy woke once while the template's own component never did, which is what keeps a
        // template inert.
        Assert.Equal(0, template.Root.GetComponent<ProbeSpinner>()!.AwakeCalls);
    }

    /// <summary>
    /// Covers an entry with a repeat block: the copies take the entry's place among its siblings,
    /// are numbered from 0, and can be named by that number in references from the root or from the
    /// repeated entry itself.
    /// </summary>
    [Fact]
    public void RepeatedChildBecomesNumberedCopiesSteppedAndTurnedInTurnThatRefsNameByNumber()
    {
        // Position is the start plus the index times the step, and turns are taken in rotation.
        // With four copies and two turns, Bill 0 to Bill 3 stand at y 0.5, 0.75, 1 and 1.25 and
        // turn by -10, 10, -10 and 10 degrees.
        _files.Write("Props/Stack", """
            {
              "$type": "TemplateAsset",
              "components": [ { "$type": "ProbeSpinner", "target": { "$ref": "Bill 2/Band" } } ],
              "children": [
                { "name": "Base" },
                {
                  "name": "Bill", "active": false, "position": [0, 0.5, 0],
                  "repeat": { "count": 4, "step": [0, 0.25, 1], "turns": [[0, -10, 0], [0, 10, 0]] },
                  "components": [ { "$type": "ProbeSpinner", "target": { "$ref": "Bill 1" } } ],
                  "children": [ { "name": "Band" } ]
                },
                { "$template": "Props/Cone", "name": "Cap", "repeat": { "count": 2, "step": [1, 0, 0] } }
              ]
            }
            """);

        var copy = Resources.Load<TemplateAsset>("Props/Stack")!.Instantiate();

        var t = copy.Transform;
        Assert.Equal(["Base", "Bill 0", "Bill 1", "Bill 2", "Bill 3", "Cap 0", "Cap 1"], Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.Name));
        for (var i = 0; i < 4; i++)
        {
            // Base is child 0, so Bill i is child i + 1.
            var bill = t.GetChild(i + 1);
            Assert.Equal(new Vector3(0f, 0.5f + (0.25f * i), i), bill.LocalPosition);
            Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(0f, i % 2 == 0 ? -10f : 10f, 0f)), bill.LocalRotation)) > 0.9999f);
            Assert.False(bill.GameObject.ActiveSelf);
            // Child 2 is Bill 1. All four copies point at it, Bill 1 itself included, so the
            // number in a reference picks a fixed copy rather than one relative to the holder.
            Assert.Same(t.GetChild(2), bill.GameObject.GetComponent<ProbeSpinner>()!.target!.Transform);
        }

        Assert.Same(t.Find("Bill 2/Band"), copy.GetComponent<ProbeSpinner>()!.target!.Transform);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Find("Cap 1")!.LocalPosition);
        // A repeated nested template brings its whole subtree along with each copy, not just its
        // root.
        Assert.NotNull(t.Find("Cap 1/Scoop"));
    }

    /// <summary>
    /// Runs the chain from a trigger name through the Animator to a clip file and on to a child's
    /// transform, using only data files for the set-up.
    /// </summary>
    [Fact]
    public void AnimatorInATemplatePlaysTheKeyedClipFileItsTriggerNames()
    {
        // The track finds its object by the path Reach, relative to the object with the Animator,
        // and moves it from the origin to (2, 4, 0) in half a second.
        _files.Write("Clips/Lift", """
            {
              "$type": "AnimationClip",
              "_tracks": [ { "_path": "Reach", "_property": "LocalPosition", "_keys": [ { "_time": 0, "_value": [0, 0, 0] }, { "_time": 0.5, "_value": [2, 4, 0] } ] } ]
            }
            """);
        _files.Write("Props/Arm", """
            {
              "$type": "TemplateAsset",
              "components": [ { "$type": "Animator", "_triggers": [ { "_name": "Lift", "_clip": "Clips/Lift" } ] } ],
              "children": [ { "name": "Reach" } ]
            }
            """);

        var clip = Resources.Load<Tinmarsh.Engine.Rendering.Animation.AnimationClip>("Clips/Lift")!;
        var arm = Resources.Load<TemplateAsset>("Props/Arm")!.Instantiate();
        arm.GetComponent<Tinmarsh.Engine.Rendering.Animation.Animator>()!.SetTrigger("Lift");
        // Sixty steps carry the clip to its last key, so the position can be compared with the
        // exact end value instead of a point along the way.
        _host.Step(60);

        Assert.Equal([new(0f, Vector3.Zero), new(0.5f, new Vector3(2f, 4f, 0f))], clip.Tracks[0].Keys);
        Assert.Equal(new Vector3(2f, 4f, 0f), arm.Transform.Find("Reach")!.LocalPosition);
    }

    /// <summary>
    /// Shows that a template assembled by hand and registered under a path behaves like one from a
    /// file, both when copied directly and when a data template nests it.
    /// </summary>
    [Fact]
    public void CodeBuiltTemplateIsRegisteredUsedByDataTemplatesAndInstantiatedTheSameWay()
    {
        var root = GameObject.CreateTemplateRoot("Marker");
        var child = new GameObject("Tip", root.Transform);
        var spinner = root.AddComponent<ProbeSpinner>();
        spinner.target = child;
        // Has to come before Levels/WithMarker is loaded, because that file looks up Code/Marker
        // by this path.
        Resources.Register("Code/Marker", new TemplateAsset(root));
        _files.Write("Levels/WithMarker", """
            { "$type": "TemplateAsset", "children": [ { "$template": "Code/Marker", "overrides": { "": { "components": { "ProbeSpinner": { "speed": 9 } } } } } ] }
            """);

        var direct = EngineObject.Instantiate(root);
        // The entry gives no name, so the nested instance is found under the name of the
        // registered root, Marker.
        var nested = Resources.Load<TemplateAsset>("Levels/WithMarker")!.Instantiate().Transform.Find("Marker")!.GetComponent<ProbeSpinner>()!;

        Assert.Same(direct.Transform.Find("Tip")!.GameObject, direct.GetComponent<ProbeSpinner>()!.target);
        Assert.Same(nested.Transform.Find("Tip")!.GameObject, nested.target);
        // The code-built spinner keeps its speed of 1 while the nested copy has 9, so the override
        // reached the copy only.
        Assert.Equal((1f, 9f), (spinner.speed, nested.speed));
    }

    /// <summary>
    /// A file with a template at its top level becomes a changed version of that template instead
    /// of a parent holding it.
    /// </summary>
    [Fact]
    public void AVariantFileCopiesATemplateAtItsRootAndItsOverridesRenameAndReachTheRootAsADot()
    {
        _files.Write("Props/TallCone", """
            { "$type": "TemplateAsset", "$template": "Props/Cone", "name": "TallCone", "overrides": { ".": { "scale": [1, 2, 1] }, "Scoop": { "name": "Top" } } }
            """);
        _files.Write("Props/Fan", """
            { "$type": "TemplateAsset", "children": [ { "name": "Blade", "rotation": [0, 0, 90], "repeat": { "count": 2, "turns": [[0, 45, 0]] } } ] }
            """);

        var tall = Resources.Load<TemplateAsset>("Props/TallCone")!.Instantiate();
        var top = tall.Transform.Find("Top")!;
        Assert.Equal(("TallCone", new Vector3(1, 2, 1)), (tall.Name, tall.Transform.LocalScale));
        Assert.Null(tall.Transform.Find("Scoop"));
        // The override is keyed by the old name Scoop and renames that child to Top. The root's
        // target still leads to it, so the reference follows the object and not the name it was
        // written with.
        Assert.Same(top.GameObject, tall.GetComponent<ProbeSpinner>()!.target);

        // A turn is applied on top of the entry's own rotation.
        var blade = Resources.Load<TemplateAsset>("Props/Fan")!.Root.Transform.Find("Blade 1")!;
        // In a quaternion product the right-hand factor acts first: 90 degrees about z, then 45
        // about y. The other order would give a different rotation. Fan lists one turn for two
        // copies, so Blade 1 uses the same turn as Blade 0.
        var expected = EulerAngles.ToQuaternion(new Vector3(0, 45, 0)) * EulerAngles.ToQuaternion(new Vector3(0, 0, 90));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, blade.LocalRotation)) > 0.9999f, $"rotation {blade.LocalRotation}");
    }
}
