/*
 * Checks how EngineObject.Instantiate copies a template: which references move into the copy,
 * which field values carry over, and when lifecycle hooks run. BuildTemplate wires a Rig with
 * references to itself, its children and another template, plus fields that are and are not
 * serialized, and the copying tests compare what arrives. The lifecycle tests read the static
 * Recorder.Journal instead, so they clear it first. A headless host is created for each test and
 * disposed after it; stepping it advances the frame number seen in the journal.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;

namespace Tinmarsh.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Slot
    {
        public Transform? Anchor;
        public int Count;

        /// <summary>
        /// The initializer gives every new Slot the single entry "made". The template adds a second
        /// entry, so a copy that shows only "made" neither shares nor copies the template's list.
        /// </summary>
        [NonSerialized]
        public List<string> Heard = ["made"];

        /// <summary>
        /// Counts constructor runs on this one instance. The copy test expects 1: 0 would mean the
        /// Slot was made without its constructor, 2 that it ran twice on the same object.
        /// </summary>
        public Slot()
        {
            Constructions++;
        }

        public int Constructions { get; private set; }
    }

    [Serializable]
    public struct Pulse
    {
        public float Amount;

        [NonSerialized]
        public float Phase;

        /// <summary>
        /// Neither value is the type's zero default, so a skipped constructor shows. The template
        /// sets Amount to 2 and Phase to 0.75; a copy must have the copied 2 but the constructor's
        /// 0.25, because Phase is not serialized.
        /// </summary>
        public Pulse()
        {
            Amount = 1f;
            Phase = 0.25f;
        }
    }

    public sealed class Rig : Component
    {
        public Transform? Hand;
        public Rig? Self;
        public GameObject? Outside;
        public List<Transform> Points = [];
        public Slot Slot = new();
        public int[] Numbers = [];
        public Pulse Pulse = new();

        /// <summary>
        /// The attribute opts this private field into copying; the Hidden property exists so that
        /// the test can set 42 on the template and read it from a copy.
        /// </summary>
        [SerializeField]
        private int _hidden;

        public int Runtime = 1;

        [NonSerialized]
        public int NotCopied = 5;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    /// <summary>
    /// Builds Player with Hand below it and Tip below Hand, which gives the paths "Hand" and
    /// "Hand/Tip" used in the assertions. The outside object is a separate root, so no copy of
    /// Player contains a counterpart for it.
    /// </summary>
    private static (GameObject Template, Rig Rig, GameObject Outside) BuildTemplate()
    {
        var outside = GameObject.CreateTemplateRoot("Other template");
        var root = GameObject.CreateTemplateRoot("Player");
        var hand = new GameObject("Hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var tip = new GameObject("Tip", hand.Transform);
        var rig = root.AddComponent<Rig>();
        rig.Hand = hand.Transform;
        rig.Self = rig;
        rig.Outside = outside;
        rig.Points = [hand.Transform, tip.Transform];
        rig.Slot = new Slot { Anchor = tip.Transform, Count = 3 };
        rig.Numbers = [1, 2];
        rig.Hidden = 42;
        // Differs from the initializer's 5, so the copy's value tells whether the field was copied
        // (99) or left as constructed (5).
        rig.NotCopied = 99;
        rig.Slot.Heard.Add("wired on the template");
        rig.Pulse = new Pulse { Amount = 2f, Phase = 0.75f };
        return (root, rig, outside);
    }

    [Fact]
    public void EachCopyPointsIntoItselfAndKeepsOutsideReferences()
    {
        var (template, original, outside) = BuildTemplate();
        var a = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Rig>()!;

        // Two copies are checked because a second one could wrongly point into the first;
        // comparing each with its own children catches that.
        foreach (var copy in new[] { a, b })
        {
            Assert.False(copy.GameObject.IsTemplate);
            Assert.Same(copy.Transform.Find("Hand"), copy.Hand);
            Assert.Same(copy, copy.Self);
            Assert.Same(outside, copy.Outside);
            Assert.Equal(new[] { copy.Transform.Find("Hand"), copy.Transform.Find("Hand/Tip") }, copy.Points);
            Assert.Same(copy.Transform.Find("Hand/Tip"), copy.Slot.Anchor);
            Assert.Equal(3, copy.Slot.Count);
            Assert.Equal(42, copy.Hidden);
            Assert.Equal(5, copy.NotCopied);
            Assert.Equal(["made"], copy.Slot.Heard);
            Assert.Equal(1, copy.Slot.Constructions);
            Assert.Equal(2f, copy.Pulse.Amount);
            Assert.Equal(0.25f, copy.Pulse.Phase);
            Assert.Equal(new Vector3(0, 1, 0), copy.Hand!.LocalPosition);
        }

        // The copies must not share mutable objects either, or a change to one array or Slot would
        // show in the other.
        Assert.NotSame(a.Hand, b.Hand);
        Assert.NotSame(a.Slot, b.Slot);
        Assert.NotSame(a.Numbers, b.Numbers);
        Assert.NotSame(a.Points, original.Points);
        // The template must stay wired to its own child after being copied, otherwise later copies
        // would start from altered references.
        Assert.Same(template.Transform.Find("Hand"), original.Hand);
    }

    [Fact]
    public void UnderAParentTheCopyKeepsItsLocalValues()
    {
        var (template, _, _) = BuildTemplate();
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("Level");
        parent.Transform.Position = new Vector3(0, 0, 10);

        var copy = EngineObject.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local offset (1, 0, 0) is applied under a parent at (0, 0, 10), giving (1, 0, 10).
        // Keeping the template's world position would have left (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 10), copy.Transform.Position);
        Assert.Same(parent.Scene, copy.Scene);
    }

    [Fact]
    public void TemplatesReceiveNoLifecycleCallsAndCopiesWakeInsideInstantiate()
    {
        Recorder.Clear();
        var template = GameObject.CreateTemplateRoot("T");
        template.AddComponent<Recorder>();
        _host.Step(2);
        Assert.Empty(Recorder.Journal);

        // No step follows before the journal is read, so both hooks must have run inside the call.
        // They carry frame 2 because the host was stepped twice before.
        EngineObject.Instantiate(template);
        Assert.Equal(["r.Awake@2", "r.OnEnable@2"], Recorder.Journal);
    }

    [Fact]
    public void AnInactiveChildOfACopyStaysAsleep()
    {
        Recorder.Clear();
        var template = GameObject.CreateTemplateRoot("T");
        var child = new GameObject("Child", template.Transform);
        child.AddComponent<Recorder>();
        child.SetActive(false);

        var copy = EngineObject.Instantiate(template);
        Assert.Empty(Recorder.Journal);
        // The child was switched off on the template and the copy inherits that, so this
        // activation is its first. Awake and OnEnable follow at once, at frame 0 since the host
        // was never stepped.
        copy.Transform.Find("Child")!.GameObject.SetActive(true);
        Assert.Equal(["r.Awake@0", "r.OnEnable@0"], Recorder.Journal);
    }

    public sealed class Spawner : Component
    {
        public GameObject? Other;
        public Transform? Own;
        public GameObject? Spawned;

        /// <summary>
        /// Runs while the outer Instantiate call is still in progress, so the two copy operations
        /// nest. Other must already be filled in by then, or nothing would be spawned.
        /// </summary>
        protected override void Awake()
        {
            if (Other is not null)
            {
                Spawned = Instantiate(Other);
            }
        }
    }

    [Fact]
    public void AnAwakeThatInstantiatesInTurnLeavesBothCopiesPointingIntoThemselves()
    {
        var inner = BuildTemplate().Template;
        var outer = GameObject.CreateTemplateRoot("Outer");
        var part = new GameObject("Part", outer.Transform);
        var spawner = outer.AddComponent<Spawner>();
        spawner.Other = inner;
        spawner.Own = part.Transform;

        var copy = EngineObject.Instantiate(outer).GetComponent<Spawner>()!;

        Assert.Same(copy.Transform.Find("Part"), copy.Own);
        var spawnedRig = copy.Spawned!.GetComponent<Rig>()!;
        Assert.Same(spawnedRig.Transform.Find("Hand"), spawnedRig.Hand);
        Assert.Same(spawnedRig, spawnedRig.Self);

        // A second outer copy shows that the nested call left nothing behind that would send its
        // references to the first copy's Part.
        var again = EngineObject.Instantiate(outer).GetComponent<Spawner>()!;
        Assert.Same(again.Transform.Find("Part"), again.Own);
        Assert.NotSame(copy.Own, again.Own);
    }

    [Fact]
    public void ACopyKeepsTheColoursOfItsImagesAndCameras()
    {
        var template = GameObject.CreateTemplateRoot("Badge");
        var image = template.AddComponent<Tinmarsh.Engine.UI.Image>();
        image.Color = new Mathematics.Color(0.2f, 0.6f, 0.3f, 0.9f);
        var camera = template.AddComponent<Tinmarsh.Engine.Rendering.Camera>();
        camera.ClearColor = new Mathematics.Color(0.56f, 0.83f, 1f);

        var copy = EngineObject.Instantiate(template);

        // The expected colours are read from the template's components, so this compares source
        // and copy directly rather than repeating the literals.
        Assert.Equal(image.Color, copy.GetComponent<Tinmarsh.Engine.UI.Image>()!.Color);
        Assert.Equal(camera.ClearColor, copy.GetComponent<Tinmarsh.Engine.Rendering.Camera>()!.ClearColor);
    }
}
