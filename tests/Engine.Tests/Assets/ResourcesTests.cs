/*
 * Pins down how Resources turns JSON files and registered objects into assets, and how long it
 * holds them. The tests write files through _files, load them by a path without extension, and
 * compare instances as well as values, since one path must keep giving one object. Unloading and
 * destroying finish in a later _host.Step(), so those tests check the state before and after a
 * step. Tests that depend on garbage collection load through helper methods that leave no
 * reference behind in the caller.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _files = new();

    public ResourcesTests()
    {
        // Runs before each test, so these two paths exist in all of them. Other therefore also
        // turns up when a test lists the whole folder, while Cone, a TemplateAsset, does not turn
        // up among the ProbeAssets.
        _files.Write("Shared/Other", """{ "$type": "ProbeAsset", "count": 42 }""");
        _files.Write("Shared/Cone", """
            { "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner", "speed": 2 } ] }
            """);
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Each row pairs the JSON members of one asset with a check on the loaded result. A check runs
    /// inside the test, after the load, so it may call Resources itself. Some values are picked to
    /// catch a lossy reading: 9007199254740993 is 2^53 + 1, which a double cannot hold, and the
    /// alpha 80 in the tint is hexadecimal, so 128 / 255. The turn check takes the absolute dot
    /// product because q and -q are the same rotation. Members left out keep their initial values,
    /// as the "untitled" row shows.
    /// </summary>
    public static TheoryData<string, Action<ProbeAsset>> GoodFields => new()
    {
        { """ "count": -3, "big": 9007199254740993, "small": 255 """, a => Assert.Equal((-3, 9007199254740993L, (byte)255), (a.count, a.big, a.small)) },
        { """ "speed": 1.5, "precise": 0.1 """, a => Assert.Equal((1.5f, 0.1), (a.speed, a.precise)) },
        { """ "enabled": true, "title": "Crème" """, a => Assert.Equal((true, "Crème"), (a.enabled, a.title)) },
        { """ "title": null """, a => Assert.Null(a.title) },
        { """ "mode": "Fly" """, a => Assert.Equal(ProbeMode.Fly, a.mode) },
        { """ "mode": 1 """, a => Assert.Equal(ProbeMode.Run, a.mode) },
        { """ "size": [1, 2], "offset": [1, 2, 3] """, a => Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (a.size, a.offset)) },
        { """ "size": { "y": 4 }, "offset": { "x": 1, "z": 3 } """, a => Assert.Equal((new Vector2(0, 4), new Vector3(1, 0, 3)), (a.size, a.offset)) },
        { """ "turn": [0, 90, 0] """, a => Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(new Vector3(0, 90, 0)), a.turn)) > 0.9999f) },
        { """ "turn": { "x": 0, "y": 0, "z": 1, "w": 0 } """, a => Assert.Equal(new Quaternion(0, 0, 1, 0), a.turn) },
        { """ "tint": "#FF000080" """, a => Assert.Equal(new Color(1, 0, 0, 128 / 255f), a.tint) },
        { """ "tint": [0, 1, 0] """, a => Assert.Equal(new Color(0, 1, 0, 1), a.tint) },
        { """ "tint": { "r": 1, "g": 1, "b": 0, "a": 0.5 } """, a => Assert.Equal(new Color(1, 1, 0, 0.5f), a.tint) },
        { """ "levels": [3, 1, 2], "names": ["a", "b"] """, a => Assert.Equal("3,1,2 a,b", $"{string.Join(',', a.levels)} {string.Join(',', a.names)}") },
        { """ "prices": { "cone": 5, "cherry": 2 } """, a => Assert.Equal(new Dictionary<string, int> { ["cone"] = 5, ["cherry"] = 2 }, a.prices) },
        { """ "speeds": { "Walk": 1, "Fly": 3.5 } """, a => Assert.Equal(new Dictionary<ProbeMode, float> { [ProbeMode.Walk] = 1, [ProbeMode.Fly] = 3.5f }, a.speeds) },
        { """ "record": { "label": "x", "weight": 2, "offset": [0, 1, 0] } """, a => Assert.Equal(("x", 2, Vector3.UnitY), (a.record!.label, a.record.weight, a.record.offset)) },
        { """ "range": { "min": 1, "max": 2 } """, a => Assert.Equal((1f, 2f), (a.range.min, a.range.max)) },
        { """ "records": [ { "weight": 1 }, { "label": "b" } ] """, a => Assert.Equal("none:1 b:0", string.Join(' ', a.records.Select(r => $"{r.label}:{r.weight}"))) },
        { """ "_hidden": 7 """, a => Assert.Equal(7, a.Hidden) },
        { """ "count": 1 """, a => Assert.Equal(("untitled", Quaternion.Identity), (a.title, a.turn)) },
        { """ "next": "Shared/Other" """, a => Assert.Same(Resources.Load<ProbeAsset>("Shared/Other"), a.next) },
        { """ "prefab": "Shared/Cone", "prefabRoot": "Shared/Cone", "prefabSpinner": "Shared/Cone" """, a =>
            {
                // One path fills three field types: the template asset itself, its root object,
                // and the component of the field's type on that root. All three must come from the
                // same loaded template, not from copies.
                Assert.Same(a.prefab!.Root, a.prefabRoot);
                Assert.Same(a.prefabRoot!.GetComponent<ProbeSpinner>(), a.prefabSpinner);
                Assert.True(a.prefabRoot.IsTemplate);
            }
        },
        { """ "next": null, "levels": null """, a => Assert.Equal((null, null), (a.next, a.levels)) },
    };

    [Theory]
    [MemberData(nameof(GoodFields))]
    public void GoodFileFillsItsFields(string fields, Action<ProbeAsset> check)
    {
        // With two dollar signs, single braces are plain JSON and {{fields}} is the inserted text.
        _files.Write("Good", $$"""{ "$type": "ProbeAsset", {{fields}} }""");

        var asset = Resources.Load<ProbeAsset>("Good")!;

        check(asset);
        Assert.Equal(("Good", "Good", 1), (asset.Name, asset.ResourcePath, asset.LoadedCalls));
    }

    [Fact]
    public void OnePathYieldsOneInstanceReadOnceAndFilledBeforeOnLoaded()
    {
        _files.Write("Modules/A", """{ "$type": "ProbeAsset", "count": 5, "next": "Shared/Other" }""");
        _files.Write("Modules/B", """{ "$type": "ProbeAsset", "next": "Shared/Other" }""");

        var a = Resources.Load<ProbeAsset>("Modules/A")!;
        // Rewritten after the load, so a count that is still 5 at the end proves the file was not
        // read again.
        _files.Write("Modules/A", """{ "$type": "ProbeAsset", "count": 6 }""");

        Assert.Same(a, Resources.Load<ProbeAsset>("Modules/A"));
        Assert.Same(a, Resources.LoadAll<ProbeAsset>("Modules")[0]);
        Assert.Same(a.next, Resources.Load<ProbeAsset>("Modules/B")!.next);
        // CountWhenLoaded starts at -1, so the second 5 shows that count was filled before
        // OnLoaded ran.
        Assert.Equal((5, 5, 1), (a.count, a.CountWhenLoaded, a.LoadedCalls));
    }

    [Fact]
    public void LoadAllFindsTypeAndDerivedUnderAFolderOnlyAndLeavesOtherFilesUnread()
    {
        _files.Write("Levels/One", """{ "$type": "ProbeAsset" }""");
        _files.Write("Levels/Deep/Two", """{ "$type": "ProbeDerivedAsset", "extra": "x" }""");
        _files.Write("Levels/Three", """{ "$type": "ProbeOtherAsset", "value": 1 }""");
        // A value that cannot be read, in a type the first two LoadAll calls do not ask for. They
        // must pass over it, while asking for ProbeOtherAsset below has to throw.
        _files.Write("Levels/Broken", """{ "$type": "ProbeOtherAsset", "value": "not a number" }""");
        // Shares its first letters with Levels but is another folder, so matching on the bare text
        // of the path would wrongly include it.
        _files.Write("LevelsElsewhere/Four", """{ "$type": "ProbeAsset" }""");
        Resources.Register("Levels/Code", new ProbeAsset());

        var paths = Resources.LoadAll<ProbeAsset>("Levels").Select(a => a.ResourcePath);
        var everything = Resources.LoadAll<ProbeAsset>("").Select(a => a.ResourcePath);

        // Registered assets and files come back in one list ordered by path, and the derived type
        // counts as a ProbeAsset.
        Assert.Equal(["Levels/Code", "Levels/Deep/Two", "Levels/One"], paths);
        Assert.Equal(["Levels/Code", "Levels/Deep/Two", "Levels/One", "LevelsElsewhere/Four", "Shared/Other"], everything);
        Assert.Throws<AssetLoadException>(() => Resources.LoadAll<ProbeOtherAsset>("Levels"));
        // An asset of another type gives null, just as a missing path does, and not an exception.
        Assert.Null(Resources.Load<ProbeOtherAsset>("Levels/One"));
        Assert.Null(Resources.Load("Levels/Missing"));
    }

    [Fact]
    public void UnloadUnusedAssetsCompletesLaterAndKeepsWhatIsStillUsed()
    {
        var kept = Resources.Load<ProbeAsset>("Shared/Other")!;
        // Comes back as a weak reference, so nothing in this method keeps the asset alive, unlike
        // kept.
        var dropped = LoadAndForget("Modules/Dropped");

        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Using kept here also keeps it reachable through the collection above; without a later
        // use the runtime could treat it as dead earlier.
        Assert.Same(kept, Resources.Load<ProbeAsset>("Shared/Other"));
        Assert.False(dropped.TryGetTarget(out _));
        Assert.Equal(1, Resources.Load<ProbeAsset>("Modules/Dropped")!.LoadedCalls);
    }

    [Fact]
    public void ATemplateReadFromAFileOutlivesAnUnloadSoItsTreeIsNeverLeftCountedOrBuiltTwice()
    {
        _files.Write("Templates/Cone", """{ "$type": "TemplateAsset", "children": [ { "name": "Scoop" } ] }""");
        // Takes just the id, so the test itself holds no reference to the template that could
        // explain its survival.
        var first = RootIdOf("Templates/Cone");
        var live = EngineObject.LiveCount;

        Resources.UnloadUnusedAssets();
        _host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The same id means the same root object, and an unchanged live count means that no second
        // tree was built beside it.
        Assert.Equal(first, RootIdOf("Templates/Cone"));
        Assert.Equal(live, EngineObject.LiveCount);
    }

    [Fact]
    public void ReloadReadsTheFilesAfreshButWhatItKeepsAndOnAFailureHoldsExactlyWhatItHeld()
    {
        _files.Write("Modules/A", """{ "$type": "ProbeAsset", "count": 1 }""");
        _files.Write("Modules/B", """{ "$type": "ProbeAsset", "count": 1 }""");
        var a = Resources.Load<ProbeAsset>("Modules/A")!;
        var b = Resources.Load<ProbeAsset>("Modules/B")!;
        var built = new ProbeAsset();
        var code = new ProbeAsset();
        Resources.Register("Built/Old", built);
        Resources.Register("Code/Kept", code);
        // Both files change after the first load, so count tells which reading an instance came
        // from: 1 is the old one, 2 the new.
        _files.Write("Modules/A", """{ "$type": "ProbeAsset", "count": 2 }""");
        _files.Write("Modules/B", """{ "$type": "ProbeAsset", "count": 2 }""");

        // The callback throws after it has dropped Built/Old, added Built/New and loaded A afresh,
        // so all three changes must be undone, and its exception must arrive unwrapped.
        var broken = Assert.Throws<InvalidOperationException>(() => Resources.Reload(Rebuild(fail: true), keep: x => ReferenceEquals(x, b)));
        Assert.Equal("rebuild failed", broken.Message);
        Assert.Same(a, Resources.Load<ProbeAsset>("Modules/A"));
        Assert.Same(built, Resources.Load<ProbeAsset>("Built/Old"));
        Assert.Null(Resources.Load<ProbeAsset>("Built/New"));

        // The same steps now succeed. A is read again and gives 2, while b, picked by keep, stays
        // the same instance with its old 1 despite the changed file. Code/Kept survives without
        // being picked, as it was registered from code and the callback leaves it alone.
        Resources.Reload(Rebuild(fail: false), keep: x => ReferenceEquals(x, b));
        Assert.Equal(2, Resources.Load<ProbeAsset>("Modules/A")!.count);
        Assert.Same(b, Resources.Load<ProbeAsset>("Modules/B"));
        Assert.Equal(1, b.count);
        Assert.Null(Resources.Load<ProbeAsset>("Built/Old"));
        Assert.NotNull(Resources.Load<ProbeAsset>("Built/New"));
        Assert.Same(code, Resources.Load<ProbeAsset>("Code/Kept"));

        static Action Rebuild(bool fail) => () =>
        {
            // Takes a folder path and drops what is registered below it, here Built/Old.
            Resources.Unregister("Built");
            Resources.Register("Built/New", new ProbeAsset());
            Resources.Load("Modules/A");
            if (fail)
            {
                throw new InvalidOperationException("rebuild failed");
            }
        };
    }

    [Fact]
    public void DestroyReplacedTakesTheReplacedTemplatesAndWhatOnlyTheyUsedAndKeepsWhatThePlayStillUses()
    {
        _files.Write("Shared/Config", """{ "$type": "ProbeAsset", "count": 1 }""");
        _files.Write("Shared/Kept", """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner", "config": "Shared/Config" } ] }""");
        _files.Write("Shared/Popup", """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner" } ] }""");
        var cone = Resources.Load<TemplateAsset>("Shared/Cone")!;
        var made = new ProbeAsset();
        // made has no path of its own and hangs on the template's spinner alone, so it has to go
        // when cone goes.
        cone.Root.GetComponent<ProbeSpinner>()!.config = made;
        var kept = Resources.Load<TemplateAsset>("Shared/Kept")!;
        var config = Resources.Load<ProbeAsset>("Shared/Config")!;
        var popup = Resources.Load<TemplateAsset>("Shared/Popup")!;

        // In play: a copy of Kept (sharing its config) and an object that makes popups from the Popup template.
        EngineObject.Instantiate(kept.Root);
        var maker = new GameObject("Maker").AddComponent<ProbeSpinner>();
        // A reference from a live component to the template's root is what keeps popup in use
        // after the reload.
        maker.prefab = popup.Root;
        _host.Step();

        Resources.Reload(
            static () =>
            {
                foreach (var path in new[] { "Shared/Cone", "Shared/Kept", "Shared/Popup" })
                {
                    Resources.Load(path);
                }
            },
            keep: static _ => false);
        // The 3 matches cone, made and kept, found destroyed below, with the roots not counted
        // apart. The call just marks them: IsDestroyed turns true in the next step.
        Assert.Equal(3, Resources.DestroyReplaced());
        Assert.False(cone.IsDestroyed);
        _host.Step();

        Assert.True(cone.IsDestroyed && cone.Root.IsDestroyed && made.IsDestroyed);
        Assert.True(kept.IsDestroyed && kept.Root.IsDestroyed);
        // The copy made from Kept still shares this config, so it stays although the template it
        // came from is gone.
        Assert.False(config.IsDestroyed);
        Assert.False(popup.IsDestroyed || popup.Root.IsDestroyed);
        Assert.NotSame(cone, Resources.Load<TemplateAsset>("Shared/Cone"));
        Assert.False(Resources.Load<TemplateAsset>("Shared/Cone")!.Root.IsDestroyed);

        // Once nothing makes popups from it any more, the next call takes it.
        EngineObject.Destroy(maker.GameObject);
        _host.Step();
        Assert.Equal(1, Resources.DestroyReplaced());
        _host.Step();
        Assert.True(popup.Root.IsDestroyed);
        Assert.Equal(0, Resources.ReplacedCount);
    }

    /// <summary>
    /// Not inlined, so the template reference lives in this method's own frame and is gone before
    /// the caller forces a collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RootIdOf(string path) => Resources.Load<TemplateAsset>(path)!.Root.InstanceId;

    /// <summary>
    /// Kept out of line for the same reason: inlined, the strong reference could linger in the
    /// test's frame and keep the asset alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<ProbeAsset> LoadAndForget(string path)
    {
        _files.Write(path, """{ "$type": "ProbeAsset" }""");
        return new WeakReference<ProbeAsset>(Resources.Load<ProbeAsset>(path)!);
    }
}
