using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _files = new();

    public TemplateTests()
    {
        _files.Write("Shared/Probe", """{ "$type": "ProbeAsset", "count": 1 }""");
        _files.Write("Props/Cone", """
            {
              "$type": "TemplateAsset",
              "components": [ { "$type": "ProbeSpinner", "speed": 2, "target": { "$ref": "Scoop" }, "pivot": { "$ref": "Scoop" } } ],
              "children": [
                { "name": "Scoop", "position": [0, 1, 0], "components": [ { "$type": "ProbeSpinner", "buddy": { "$ref": "" } } ] }
              ]
            }
            """);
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
            Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(0, 90, 0)), track.LocalRotation)) > 0.9999f);

            var coneA = copy.Transform.Find("ConeA")!.GetComponent<ProbeSpinner>()!;
            var coneB = copy.Transform.Find("ConeB")!.GetComponent<ProbeSpinner>()!;
            var scoopA = copy.Transform.Find("ConeA/Scoop")!;
            var scoopB = copy.Transform.Find("ConeB/Scoop")!;

            // Overrides on the first instance only; the second keeps the nested template's values.
            Assert.Equal((5f, track.GameObject, new Vector3(0, 2, 0), false), (coneA.speed, coneA.target, scoopA.LocalPosition, scoopA.GetComponent<ProbeSpinner>()!.Enabled));
            Assert.Equal((2f, scoopB.GameObject, new Vector3(0, 1, 0), true), (coneB.speed, coneB.target, scoopB.LocalPosition, scoopB.GetComponent<ProbeSpinner>()!.Enabled));
            Assert.Same(scoopB, coneB.pivot);
            Assert.Same(coneB, scoopB.GetComponent<ProbeSpinner>()!.buddy);
            Assert.Equal(new Vector3(1, 0, 0), coneA.Transform.LocalPosition);

            var root = copy.GetComponent<ProbeSpinner>()!;
            Assert.Equal([coneA.GameObject, scoopB.GameObject], root.marks);
            Assert.Same(Resources.Load<ProbeAsset>("Shared/Probe"), root.config);
            Assert.Same(cone.Root, root.prefab);
            Assert.Equal(1, root.AwakeCalls);
        }

        Assert.NotSame(first.Transform.Find("ConeA"), second.Transform.Find("ConeA"));
        Assert.Equal(2f, cone.Root.GetComponent<ProbeSpinner>()!.speed);
        Assert.Equal(0, template.Root.GetComponent<ProbeSpinner>()!.AwakeCalls);
    }

    [Fact]
    public void CodeBuiltTemplateIsRegisteredUsedByDataTemplatesAndInstantiatedTheSameWay()
    {
        var root = GameObject.CreateTemplateRoot("Marker");
        var child = new GameObject("Tip", root.Transform);
        var spinner = root.AddComponent<ProbeSpinner>();
        spinner.target = child;
        Resources.Register("Code/Marker", new TemplateAsset(root));
        _files.Write("Levels/WithMarker", """
            { "$type": "TemplateAsset", "children": [ { "$template": "Code/Marker", "overrides": { "": { "components": { "ProbeSpinner": { "speed": 9 } } } } } ] }
            """);

        var direct = EngineObject.Instantiate(root);
        var nested = Resources.Load<TemplateAsset>("Levels/WithMarker")!.Instantiate().Transform.Find("Marker")!.GetComponent<ProbeSpinner>()!;

        Assert.Same(direct.Transform.Find("Tip")!.GameObject, direct.GetComponent<ProbeSpinner>()!.target);
        Assert.Same(nested.Transform.Find("Tip")!.GameObject, nested.target);
        Assert.Equal((1f, 9f), (spinner.speed, nested.speed));
    }
}
