/*
 * Builds the templates for what stands on or behind the track, one static method for each kind. A
 * method creates a template root, gives it a trigger box whose tag tells what was touched, hangs
 * primitive shapes below it and, where the piece moves or reacts, adds behaviours and wires their
 * references. The end ice cream differs: its trigger and its slots sit on child objects. Local −z
 * is the side the player comes from, and side values of −1 and +1 mirror the arms and bands to the
 * left and right.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Rendering.Animation;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The track furniture: topping and upgrade gates, two obstacles, the dog, customer arms, sell bands, the finish
/// line, the giant end ice cream and the money stack. Each template's root carries the tagged trigger the cones
/// and the player recognise; its look hangs below it.
/// </summary>
internal static class TrackTemplates
{
    private const float H = TrackMetrics.HandHeight;

    /// <summary>A coloured arch one lane wide with a label; its trigger carries <paramref name="tag"/>.</summary>
    public static GameObject Gate(ContentMaterials m, string tag, string label)
    {
        var root = GameObject.CreateTemplateRoot(label + " gate");
        // The centre is half the height, so the box stands on the ground from 0 to 2.4; most
        // triggers here are placed this way.
        Shapes.TriggerBox(root, tag, new Vector3(TrackMetrics.LaneOpening, 2.4f, 0.4f), new Vector3(0f, 1.2f, 0f));
        // The colour is looked up by tag, not by label, so the tag must be one that GateColour
        // accepts.
        var colour = m.GateColour(tag);
        var half = TrackMetrics.LaneOpening * 0.5f;
        Shapes.Mesh(root.Transform, "Post left", PrimitiveMesh.Cylinder, new Vector3(0.22f, 2.8f, 0.22f), new Vector3(-half, 1.4f, 0f), colour);
        Shapes.Mesh(root.Transform, "Post right", PrimitiveMesh.Cylinder, new Vector3(0.22f, 2.8f, 0.22f), new Vector3(half, 1.4f, 0f), colour);
        Shapes.Mesh(root.Transform, "Top", PrimitiveMesh.Cube, new Vector3(TrackMetrics.LaneOpening + 0.3f, 0.45f, 0.3f), new Vector3(0f, 2.9f, 0f), colour);
        // The veil needs a material of its own: lowering the alpha on the shared gate colour would
        // make the posts and the top see-through as well.
        var veil = new Material(colour.Color.WithAlpha(0.3f)) { Name = colour.Name + " veil" };
        Shapes.Mesh(root.Transform, "Veil", PrimitiveMesh.Cube, new Vector3(TrackMetrics.LaneOpening - 0.2f, 2.5f, 0.04f), new Vector3(0f, 1.35f, 0f), veil, shadow: false);
        Shapes.Mesh(root.Transform, "Floor glow", PrimitiveMesh.Cube, new Vector3(TrackMetrics.LaneOpening, 0.03f, 1.2f), new Vector3(0f, 0.02f, 0f), colour, shadow: false);
        // The label takes a darker shade of the gate's own colour, except on the Oreo gate, where
        // it is white.
        WorldLabel(root.Transform, label, new Vector3(0f, 3.5f, 0f), 40f, tag == Tags.Oreo ? Color.White : Darken(colour.Color));
        return root;
    }

    /// <summary>A striped road block one lane wide.</summary>
    public static GameObject Barrier(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Barrier");
        // The trigger is twice as deep as the board (0.5 against 0.25) and reaches from the ground
        // to 1.6, above the board's top edge at 1.4.
        Shapes.TriggerBox(root, Tags.Obstacle, new Vector3(TrackMetrics.LaneOpening, 1.6f, 0.5f), new Vector3(0f, 0.8f, 0f));
        Shapes.Mesh(root.Transform, "Board", PrimitiveMesh.Cube, new Vector3(TrackMetrics.LaneOpening, 0.7f, 0.25f), new Vector3(0f, 1.05f, 0f), m.Barrier);
        Shapes.Mesh(root.Transform, "Leg left", PrimitiveMesh.Cube, new Vector3(0.14f, 1.1f, 0.5f), new Vector3(-0.85f, 0.55f, 0f), m.Metal);
        Shapes.Mesh(root.Transform, "Leg right", PrimitiveMesh.Cube, new Vector3(0.14f, 1.1f, 0.5f), new Vector3(0.85f, 0.55f, 0f), m.Metal);
        return root;
    }

    /// <summary>A giant rolling pin lying across one lane.</summary>
    public static GameObject RollingPin(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Rolling pin");
        Shapes.TriggerBox(root, Tags.Obstacle, new Vector3(TrackMetrics.LaneOpening, 1.4f, 0.9f), new Vector3(0f, 0.7f, 0f));
        // Size applies before rotation: the cylinder's length is its y, here 2.1 − 0.2 = 1.9, and
        // the 90° turn about z lays it across the lane. The handles below are turned in the same
        // way.
        Shapes.Mesh(root.Transform, "Roller", PrimitiveMesh.Cylinder, new Vector3(0.9f, TrackMetrics.LaneOpening - 0.2f, 0.9f), new Vector3(0f, 0.85f, 0f), m.Wood, new Vector3(0f, 0f, 90f));
        // The handles run from 0.95 to 1.65 on each side, starting where the roller ends. They
        // stick out past the trigger's half width of 1.05, so their outer parts are only for show.
        Shapes.Mesh(root.Transform, "Handle left", PrimitiveMesh.Capsule, new Vector3(0.22f, 0.7f, 0.22f), new Vector3(-1.3f, 0.85f, 0f), m.WaffleRim, new Vector3(0f, 0f, 90f));
        Shapes.Mesh(root.Transform, "Handle right", PrimitiveMesh.Capsule, new Vector3(0.22f, 0.7f, 0.22f), new Vector3(1.3f, 0.85f, 0f), m.WaffleRim, new Vector3(0f, 0f, 90f));
        Shapes.Mesh(root.Transform, "Stand left", PrimitiveMesh.Cube, new Vector3(0.2f, 0.5f, 0.4f), new Vector3(-1.3f, 0.25f, 0f), m.Metal);
        Shapes.Mesh(root.Transform, "Stand right", PrimitiveMesh.Cube, new Vector3(0.2f, 0.5f, 0.4f), new Vector3(1.3f, 0.25f, 0f), m.Metal);
        return root;
    }

    /// <summary>A dog sitting in one lane, licking every topping off the cones that pass it.</summary>
    public static GameObject Dog(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Dog");
        // Narrower than a lane opening (1.8 against 2.1) and only from z −0.4 to 0.4, so it covers
        // the head and paws, while most of the body and the tail lie behind it.
        Shapes.TriggerBox(root, Tags.Dog, new Vector3(1.8f, 1.6f, 0.8f), new Vector3(0f, 0.8f, 0f));
        var t = root.Transform;
        // The dog faces −z, towards the oncoming cones: snout, nose and tongue have negative z,
        // body and tail positive. Moving the head means moving the ears, eyes, snout, nose and
        // tongue too, as each is placed from the root.
        Shapes.Mesh(t, "Body", PrimitiveMesh.Capsule, new Vector3(0.8f, 1.3f, 0.8f), new Vector3(0f, 0.65f, 0.6f), m.Dog, new Vector3(70f, 0f, 0f));
        Shapes.Mesh(t, "Head", PrimitiveMesh.Sphere, new Vector3(0.75f, 0.7f, 0.7f), new Vector3(0f, 1.25f, 0.05f), m.Dog);
        Shapes.Mesh(t, "Snout", PrimitiveMesh.Sphere, new Vector3(0.38f, 0.3f, 0.4f), new Vector3(0f, 1.12f, -0.3f), m.Dog);
        Shapes.Mesh(t, "Nose", PrimitiveMesh.Sphere, new Vector3(0.14f, 0.12f, 0.12f), new Vector3(0f, 1.2f, -0.5f), m.Nose, shadow: false);
        Shapes.Mesh(t, "Tongue", PrimitiveMesh.Capsule, new Vector3(0.14f, 0.3f, 0.06f), new Vector3(0f, 0.95f, -0.45f), m.Tongue, new Vector3(-20f, 0f, 0f), shadow: false);
        Shapes.Mesh(t, "Ear left", PrimitiveMesh.Capsule, new Vector3(0.2f, 0.5f, 0.12f), new Vector3(-0.38f, 1.25f, 0.05f), m.DogDark, new Vector3(0f, 0f, -20f));
        Shapes.Mesh(t, "Ear right", PrimitiveMesh.Capsule, new Vector3(0.2f, 0.5f, 0.12f), new Vector3(0.38f, 1.25f, 0.05f), m.DogDark, new Vector3(0f, 0f, 20f));
        Shapes.Mesh(t, "Eye left", PrimitiveMesh.Sphere, new Vector3(0.1f, 0.1f, 0.06f), new Vector3(-0.15f, 1.38f, -0.3f), m.Nose, shadow: false);
        Shapes.Mesh(t, "Eye right", PrimitiveMesh.Sphere, new Vector3(0.1f, 0.1f, 0.06f), new Vector3(0.15f, 1.38f, -0.3f), m.Nose, shadow: false);
        Shapes.Mesh(t, "Paw left", PrimitiveMesh.Sphere, new Vector3(0.25f, 0.18f, 0.3f), new Vector3(-0.22f, 0.09f, -0.15f), m.Dog);
        Shapes.Mesh(t, "Paw right", PrimitiveMesh.Sphere, new Vector3(0.25f, 0.18f, 0.3f), new Vector3(0.22f, 0.09f, -0.15f), m.Dog);
        Shapes.Mesh(t, "Tail", PrimitiveMesh.Capsule, new Vector3(0.12f, 0.6f, 0.12f), new Vector3(0.35f, 0.5f, 1.15f), m.DogDark, new Vector3(40f, 0f, -40f));
        WorldLabel(t, "WOOF!", new Vector3(0f, 2.2f, 0f), 30f, Color.FromHex("#5C3B22"));
        return root;
    }

    /// <summary>
    /// A customer's arm reaching in from the left (<paramref name="side"/> −1) or the right (+1); it takes one cone
    /// and lifts it away. Its trigger sits where the hand waits; the cone is carried to <c>Center</c>.
    /// </summary>
    public static GameObject Arm(ContentMaterials m, int side, string name)
    {
        var root = GameObject.CreateTemplateRoot(name);
        // No centre is given, so the box reaches 0.8 above and below the root. The root therefore
        // belongs at hand height; on the ground, half of the trigger would be buried.
        Shapes.TriggerBox(root, Tags.Arm, new Vector3(1.3f, 1.6f, 0.7f));
        // Holds all the moving parts. The animation tracks below find it by the name "Reach", so
        // both must be renamed together; the trigger stays on the root and does not move with the
        // lift.
        var reach = new GameObject("Reach", root.Transform);
        // Multiplying x by side mirrors the arm. With side −1 the sleeve is centred at −2.1 and,
        // being 3.2 long, covers −3.7 to −0.5, leaving the middle to the hand.
        Shapes.Mesh(reach.Transform, "Sleeve", PrimitiveMesh.Capsule, new Vector3(0.5f, 3.2f, 0.5f), new Vector3(side * 2.1f, 0.25f, 0f), m.CustomerSleeve, new Vector3(0f, 0f, 90f));
        Shapes.Mesh(reach.Transform, "Cuff", PrimitiveMesh.Cylinder, new Vector3(0.56f, 0.2f, 0.56f), new Vector3(side * 0.6f, 0.25f, 0f), m.CupRim, new Vector3(0f, 0f, 90f));
        Shapes.Mesh(reach.Transform, "Palm", PrimitiveMesh.Sphere, new Vector3(0.55f, 0.3f, 0.5f), new Vector3(side * 0.25f, -0.2f, 0f), m.Skin);
        Shapes.Mesh(reach.Transform, "Thumb", PrimitiveMesh.Capsule, new Vector3(0.14f, 0.36f, 0.14f), new Vector3(side * 0.05f, -0.05f, -0.25f), m.Skin, new Vector3(60f, 0f, 0f));
        for (var i = 0; i < 3; i++)
        {
            Shapes.Mesh(reach.Transform, "Finger " + i, PrimitiveMesh.Capsule, new Vector3(0.12f, 0.38f, 0.12f), new Vector3(-side * 0.02f, -0.05f, 0.15f - (i * 0.14f)), m.Skin, new Vector3(0f, 0f, side * 25f));
        }

        // A child of Reach, so whatever follows this point rises and swings away with the arm.
        var center = new GameObject("Center", reach.Transform);
        center.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);

        // Both tracks start from zero, which is the rest pose of Reach, so the lift begins without
        // a jump. With side +1 the arm first goes straight up 0.6 by time 0.25, taking the cone
        // clear, then moves to (2.2, 2.8, 0.5) by 0.7, while it rolls evenly to 25° over the whole
        // time.
        var lift = new AnimationClip(
            "Lift",
            new AnimationTrack("Reach", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(0.25f, new Vector3(0f, 0.6f, 0f)), new Keyframe(0.7f, new Vector3(side * 2.2f, 2.8f, 0.5f))),
            new AnimationTrack("Reach", AnimatedProperty.LocalRotation, new Keyframe(0f, Vector3.Zero), new Keyframe(0.7f, new Vector3(0f, 0f, side * 25f))));
        var animator = root.AddComponent<Animator>();
        // The clip is registered under the constant that ArmBehaviour owns, so the name is written
        // in one place only.
        animator.AddTrigger(ArmBehaviour.LiftTrigger, lift);
        var arm = root.AddComponent<ArmBehaviour>();
        arm.animator = animator;
        // The field is set by name through reflection, so the compiler does not check it: renaming
        // _center in ArmBehaviour without changing this string makes the build of the template
        // throw InvalidOperationException.
        SerializedField.Set(arm, "_center", center.Transform);
        return root;
    }

    /// <summary>
    /// A conveyor band over one lane that carries sold cones off the track to the left (<paramref name="side"/> −1)
    /// or the right (+1), where a cash register pays out.
    /// </summary>
    public static GameObject SellBand(ContentMaterials m, int side)
    {
        var root = GameObject.CreateTemplateRoot(side < 0 ? "Sell band left" : "Sell band right");
        Shapes.TriggerBox(root, Tags.Sell, new Vector3(TrackMetrics.LaneOpening, 1.6f, 2.4f), new Vector3(0f, 0.55f, 0f));
        var length = 7f;
        // Shifts the belt so that it covers the lane and runs out to one side. The offset is 3.5 −
        // 1.1 = 2.4, so with side +1 the belt spans −1.1 to 5.9, its inner end just past the lane
        // opening's edge at −1.05.
        var beltCentre = new Vector3(side * ((length * 0.5f) - 1.1f), 0f, 0f);
        var belt = Shapes.Mesh(root.Transform, "Belt", PrimitiveMesh.Cube, new Vector3(length, 0.16f, 2.2f), beltCentre + new Vector3(0f, 0.12f, 0f), m.Belt, shadow: false);
        // Never null, because Shapes.Mesh adds a MeshRenderer to each object it makes.
        var renderer = belt.GetComponent<MeshRenderer>()!;
        // Replaces the single material that Shapes.Mesh assigned with two slots, both holding the
        // belt material.
        renderer.SharedMaterials = [m.Belt, m.Belt];
        belt.AddComponent<BeltSurface>().band = renderer;
        Shapes.Mesh(root.Transform, "Frame near", PrimitiveMesh.Cube, new Vector3(length, 0.3f, 0.15f), beltCentre + new Vector3(0f, 0.15f, -1.15f), m.BandFrame);
        Shapes.Mesh(root.Transform, "Frame far", PrimitiveMesh.Cube, new Vector3(length, 0.3f, 0.15f), beltCentre + new Vector3(0f, 0.15f, 1.15f), m.BandFrame);
        var end = new GameObject("Destroy point", root.Transform);
        // At 7 − 1.6 = 5.4 from the lane centre, 0.5 short of the belt's outer end, so cones that
        // travel to this point are still on the belt.
        end.Transform.LocalPosition = new Vector3(side * (length - 1.6f), 0f, 0f);
        Shapes.Mesh(root.Transform, "Register", PrimitiveMesh.Cube, new Vector3(1.2f, 1.4f, 1.6f), new Vector3(side * (length - 0.8f), 0.7f, 1.9f), m.Register);
        WorldLabel(root.Transform, "SELL $", new Vector3(0f, 2.2f, 0f), 40f, Color.FromHex("#1E7D32"));

        var money = new GameObject("Money effect", root.Transform);
        // Straight above the destroy point, so that the bills burst out where the cones vanish;
        // change both x values together.
        money.Transform.LocalPosition = new Vector3(side * (length - 1.6f), 1.2f, 0f);
        var particles = money.AddComponent<ParticleSystem>();
        // Set up as a single burst on demand: nothing plays at start or repeats, and with a rate
        // of 0 the 14 burst particles are all that one play emits.
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.25f;
        particles.BurstCount = 14;
        particles.RateOverTime = 0f;
        particles.StartLifetime = 0.9f;
        particles.StartSpeed = 6f;
        particles.SpreadAngle = 35f;
        particles.Gravity = -12f;
        particles.StartSize = 0.28f;
        particles.EndSize = 0.12f;
        particles.StartColor = Color.FromHex("#59C36A");
        particles.EndColor = Color.FromHex("#F6E27A");

        var band = root.AddComponent<SellBandBehaviour>();
        // The same renderer also went to BeltSurface above, so both components work on one belt.
        band.meshBand = renderer;
        band.destroyPoint = end.Transform;
        band.moneyParticle = particles;
        return root;
    }

    /// <summary>The finish line: a chequered strip across the track under a banner; its trigger is tagged "Finish".</summary>
    public static GameObject FinishLine(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Finish line");
        // As wide as the whole track, 8.4, so no lane leads past it.
        Shapes.TriggerBox(root, Tags.Finish, new Vector3(TrackMetrics.HalfWidth * 2f, 3f, 0.5f), new Vector3(0f, 1.5f, 0f));
        Shapes.Mesh(root.Transform, "Strip", PrimitiveMesh.Cube, new Vector3(TrackMetrics.HalfWidth * 2f, 0.04f, 1.4f), new Vector3(0f, 0.03f, 0f), m.Finish, shadow: false);
        Shapes.Mesh(root.Transform, "Post left", PrimitiveMesh.Cylinder, new Vector3(0.3f, 4.6f, 0.3f), new Vector3(-TrackMetrics.HalfWidth - 0.2f, 2.3f, 0f), m.Post);
        Shapes.Mesh(root.Transform, "Post right", PrimitiveMesh.Cylinder, new Vector3(0.3f, 4.6f, 0.3f), new Vector3(TrackMetrics.HalfWidth + 0.2f, 2.3f, 0f), m.Post);
        Shapes.Mesh(root.Transform, "Banner", PrimitiveMesh.Cube, new Vector3((TrackMetrics.HalfWidth * 2f) + 0.6f, 0.9f, 0.15f), new Vector3(0f, 4.3f, 0f), m.Banner);
        // Set 0.2 in front of the banner's centre, since the banner is 0.15 thick and would
        // otherwise hide the text.
        WorldLabel(root.Transform, "FINISH", new Vector3(0f, 4.3f, -0.2f), 48f, Color.White);
        return root;
    }

    /// <summary>
    /// The giant ice cream behind the money stack: the object tagged "EndIceCream" holds only its slots, where
    /// arriving cones land; the look is a sibling. The "End" trigger sits <paramref name="triggerOffset"/> in front.
    /// </summary>
    public static GameObject EndIceCream(ContentMaterials m, float triggerOffset)
    {
        var root = GameObject.CreateTemplateRoot("End ice cream");
        // The shapes stay out of the slot holder, so that its children are slots and nothing else.
        var look = new GameObject("Giant ice cream", root.Transform).Transform;
        // The half turn about x stands the cone on its other end; as it is 7 high and centred at
        // 3.5, it still fills the heights 0 to 7.
        Shapes.Mesh(look, "Cone", PrimitiveMesh.Cone, new Vector3(5f, 7f, 5f), new Vector3(0f, 3.5f, 0f), m.GiantCone, new Vector3(180f, 0f, 0f));
        Shapes.Mesh(look, "Scoop", PrimitiveMesh.Sphere, new Vector3(6.2f, 5f, 6.2f), new Vector3(0f, 8.4f, 0f), m.GiantScoop);
        Shapes.Mesh(look, "Scoop top", PrimitiveMesh.Sphere, new Vector3(4.2f, 3.6f, 4.2f), new Vector3(0f, 10.9f, 0f), m.GiantScoopTop);
        Shapes.Mesh(look, "Cherry", PrimitiveMesh.Sphere, new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0f, 13f, 0f), m.Cherry);

        // The tag is on this holder, not on the root, so a search by tag yields the object whose
        // children are the slots.
        var slots = new GameObject("Slots", root.Transform) { Tag = Tags.EndIceCream };
        const int rings = 4;
        const int perRing = 10;
        // Slots are created from the lowest ring up, ten to a ring, so child order runs from
        // bottom to top.
        for (var r = 0; r < rings; r++)
        {
            // Each ring is higher and tighter than the last, following the scoops: heights 8.2,
            // 9.35, 10.5 and 11.65 with radii 3.05, 2.6, 2.15 and 1.7.
            var height = 8.2f + (r * 1.15f);
            var radius = 3.05f - (r * 0.45f);
            for (var i = 0; i < perRing; i++)
            {
                // Slots are 36° apart, and each ring is turned a further half step, 18°, so that
                // slots do not line up with those of the ring below.
                var angle = (i + (r * 0.5f)) * MathF.Tau / perRing;
                var slot = new GameObject($"Slot {r}-{i}", slots.Transform);
                // The negated absolute value keeps z at or below 0, folding the back half of the
                // ring onto the side the player sees. Slot 0-1, at 36°, lands at about (1.79, 8.2,
                // −2.47).
                slot.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, height, -MathF.Abs(MathF.Cos(angle)) * radius);
            }
        }

        var end = new GameObject("End trigger", root.Transform);
        // A positive offset moves the trigger towards −z, so it is reached before the ice cream
        // itself. It needs its own object because the root stays at the ice cream's base.
        end.Transform.LocalPosition = new Vector3(0f, 0f, -triggerOffset);
        Shapes.TriggerBox(end, Tags.End, new Vector3(TrackMetrics.HalfWidth * 2f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
        return root;
    }

    /// <summary>The money stack: hidden bills as its only children, revealed one a frame; its own trigger stops the player.</summary>
    public static GameObject MoneyStack(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Money stack");
        Shapes.TriggerBox(root, Tags.MoneyStack, new Vector3(TrackMetrics.HalfWidth * 2f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
        for (var i = 0; i < TrackMetrics.BillCount; i++)
        {
            var bill = new GameObject("Bill " + i, root.Transform);
            // Bill 0 is centred at 0.35 and bill 59, the last, at 0.35 + 59 × 0.34 = 20.41.
            bill.Transform.LocalPosition = new Vector3(0f, 0.35f + (i * TrackMetrics.BillHeight), 0f);
            // Turns the bills −8°, −4°, 0°, 4° and 8° in a repeating cycle of five, so the pile
            // looks hand-stacked yet is the same on every build.
            bill.Transform.LocalEulerAngles = new Vector3(0f, (i % 5 - 2) * 4f, 0f);
            // Note and band hang under the bill, not the root, which keeps one root child per bill
            // and lets one switch show both. The note takes 90% of the bill's height, leaving a
            // thin gap between bills.
            Shapes.Mesh(bill.Transform, "Note", PrimitiveMesh.Cube, new Vector3(1.7f, TrackMetrics.BillHeight * 0.9f, 0.85f), Vector3.Zero, m.Bill);
            // Slightly taller and deeper than the note (0.87 against 0.85), so that the band's
            // faces lie outside the note's and do not flicker against them.
            Shapes.Mesh(bill.Transform, "Band", PrimitiveMesh.Cube, new Vector3(0.3f, TrackMetrics.BillHeight * 0.95f, 0.87f), Vector3.Zero, m.BillBand, shadow: false);
            bill.SetActive(false);
        }

        root.AddComponent<MoneyStackController>();
        return root;
    }

    /// <summary>A label that hangs over the track and faces the viewer.</summary>
    public static GameObject WorldLabel(Transform parent, string text, Vector3 position, float fontSize, Color colour)
    {
        // Returns the canvas object; the TextLabel sits on its child, so a caller who wants to
        // change the text later must look there. The text box is 360 × 70 whatever the text, so a
        // long label needs a smaller font size.
        var go = new GameObject("Label", parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var label = new GameObject("Text", go.Transform).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.RectTransform.SizeDelta = new Vector2(360f, 70f);
        return go;
    }

    /// <summary>
    /// Scales red, green and blue to 55%, so 0.8 becomes 0.44, and sets alpha to 1, which makes the
    /// result opaque even when the source colour is not.
    /// </summary>
    private static Color Darken(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, 1f);
}
