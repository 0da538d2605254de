/*
 * Assembles the cone template from primitive meshes. Build makes the root and asks Waffle, Fancy
 * and CupModel for one model each; each of these shapes its container and ends in Toppings, which
 * hangs the seven toppings on it and returns the component that refers to them. Containers differ
 * only by the rim height, width, cream colour and cream style they pass on, so toppings are placed
 * from those numbers rather than per model. Heights are measured from the cone's origin
 * throughout, and a container's shape and its rim height have to be changed together.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The cone: a trigger tagged "Cone" and three models, one per <see cref="ConeModelType"/> (a waffle cone, a
/// chocolate-dipped fancy cone and a paper cup), each with its own seven toppings, hidden until a gate shows them.
/// The cone's origin is the point the hand holds; models sit around it.
/// </summary>
internal static class ConeTemplate
{
    /// <summary>Radius of the cone's trigger.</summary>
    public const float TriggerRadius = 0.42f;

    public static GameObject Build(ContentMaterials m)
    {
        var root = GameObject.CreateTemplateRoot("Cone");
        root.Tag = Tags.Cone;
        // The trigger sits on the root, so it stays the same whichever model is shown. With its
        // centre at 0.1 it reaches from y = -0.32 to y = 0.52, which leaves the upper toppings
        // outside it.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, 0.1f, 0f);
        trigger.IsTrigger = true;

        // The order must follow the ConeModelType values, since the value is used as the index.
        // The cone also finds its own topping events by looking for the sending model in this
        // array, so a model left out would earn nothing for its toppings.
        var models = new[]
        {
            Waffle(root.Transform, m),
            Fancy(root.Transform, m),
            CupModel(root.Transform, m),
        };
        // Only model 0 stays visible, in step with the Basic type set below; changing the starting
        // type means changing which models are hidden here.
        models[1].GameObject.SetActive(false);
        models[2].GameObject.SetActive(false);

        var cone = root.AddComponent<ConeBehaviour>();
        cone.coneModels = models;
        cone.coneModelType = ConeModelType.Basic;
        return root;
    }

    /// <summary>
    /// The cone mesh is turned 180 degrees about x to point downwards. Its upper end is at -0.08 +
    /// 1.05 / 2 = 0.445, which is where the rim ring and the top value of 0.44 come from.
    /// </summary>
    private static ConeModelBehaviour Waffle(Transform parent, ContentMaterials m)
    {
        var model = new GameObject("Waffle cone", parent);
        Shapes.Mesh(model.Transform, "Cone", PrimitiveMesh.Cone, new Vector3(0.62f, 1.05f, 0.62f), new Vector3(0f, -0.08f, 0f), m.Waffle, new Vector3(180f, 0f, 0f));
        Shapes.Mesh(model.Transform, "Rim", PrimitiveMesh.Torus, new Vector3(0.66f, 0.1f, 0.66f), new Vector3(0f, 0.44f, 0f), m.WaffleRim);
        return Toppings(model, m, top: 0.44f, width: 0.62f, m.Vanilla, creamStyle: 0);
    }

    private static ConeModelBehaviour Fancy(Transform parent, ContentMaterials m)
    {
        var model = new GameObject("Fancy cone", parent);
        Shapes.Mesh(model.Transform, "Cone", PrimitiveMesh.Cone, new Vector3(0.7f, 1.2f, 0.7f), new Vector3(0f, -0.05f, 0f), m.FancyCone, new Vector3(180f, 0f, 0f));
        Shapes.Mesh(model.Transform, "Dip", PrimitiveMesh.Cylinder, new Vector3(0.74f, 0.22f, 0.74f), new Vector3(0f, 0.46f, 0f), m.ChocolateDip);
        for (var i = 0; i < 3; i++)
        {
            // Three drips a third of a turn apart, all turned by 0.5 radians. The middle one hangs
            // 0.06 lower (heights 0.3, 0.24, 0.3), and a radius of 0.3 keeps them under the dip,
            // whose own radius is 0.37.
            var angle = (i * MathF.Tau / 3f) + 0.5f;
            Shapes.Mesh(model.Transform, "Drip " + i, PrimitiveMesh.Capsule, new Vector3(0.09f, 0.26f, 0.09f),
                new Vector3(MathF.Cos(angle) * 0.3f, 0.3f - (i % 2 * 0.06f), MathF.Sin(angle) * 0.3f), m.ChocolateDip, shadow: false);
        }

        return Toppings(model, m, top: 0.56f, width: 0.7f, m.Strawberry, creamStyle: 1);
    }

    /// <summary>
    /// The cup's upper edge is at -0.18 + 0.62 / 2 = 0.13, the height used for both the rim and the
    /// toppings.
    /// </summary>
    private static ConeModelBehaviour CupModel(Transform parent, ContentMaterials m)
    {
        var model = new GameObject("Cup", parent);
        Shapes.Mesh(model.Transform, "Cup", PrimitiveMesh.Cylinder, new Vector3(0.86f, 0.62f, 0.86f), new Vector3(0f, -0.18f, 0f), m.Cup);
        Shapes.Mesh(model.Transform, "Rim", PrimitiveMesh.Torus, new Vector3(0.9f, 0.08f, 0.9f), new Vector3(0f, 0.13f, 0f), m.CupRim);
        Shapes.Mesh(model.Transform, "Spoon", PrimitiveMesh.Capsule, new Vector3(0.08f, 0.6f, 0.08f), new Vector3(0.3f, 0.42f, -0.1f), m.CupRim, new Vector3(0f, 0f, -25f), shadow: false);
        return Toppings(model, m, top: 0.13f, width: 0.86f, m.Mint, creamStyle: 2);
    }

    /// <summary>The seven toppings of a model whose container ends at <paramref name="top"/> and is <paramref name="width"/> wide.</summary>
    private static ConeModelBehaviour Toppings(GameObject model, ContentMaterials m, float top, float width, Engine.Rendering.Material creamColour, int creamStyle)
    {
        var t = model.Transform;
        var w = width;

        // Cream: a scoop, then a swirl or a second scoop by model; every later topping sits on it.
        Transform cream;
        // Height on which the upper toppings are placed. Each style sets it slightly below the
        // real peak of its cream, so that toppings sink in instead of floating: on the waffle cone
        // it is 0.44 + 0.62 * 1.2 = 1.184, while the tip ends at about 1.215.
        float creamTop;
        switch (creamStyle)
        {
            case 0:
                cream = Group(t, "Cream", PrimitiveMesh.Sphere, new Vector3(w * 1.15f, w * 0.85f, w * 1.15f), new Vector3(0f, top + (w * 0.3f), 0f), creamColour);
                Shapes.Mesh(cream, "Swirl", PrimitiveMesh.Sphere, new Vector3(w * 0.75f, w * 0.6f, w * 0.75f), new Vector3(0f, top + (w * 0.72f), 0f), creamColour);
                Shapes.Mesh(cream, "Tip", PrimitiveMesh.Cone, new Vector3(w * 0.4f, w * 0.4f, w * 0.4f), new Vector3(0f, top + (w * 1.05f), 0f), creamColour);
                creamTop = top + (w * 1.2f);
                break;
            case 1:
                cream = Group(t, "Cream", PrimitiveMesh.Torus, new Vector3(w * 1.05f, w * 0.42f, w * 1.05f), new Vector3(0f, top + (w * 0.18f), 0f), creamColour);
                Shapes.Mesh(cream, "Ring 2", PrimitiveMesh.Torus, new Vector3(w * 0.8f, w * 0.38f, w * 0.8f), new Vector3(0f, top + (w * 0.5f), 0f), creamColour);
                Shapes.Mesh(cream, "Ring 3", PrimitiveMesh.Torus, new Vector3(w * 0.55f, w * 0.34f, w * 0.55f), new Vector3(0f, top + (w * 0.8f), 0f), creamColour);
                Shapes.Mesh(cream, "Tip", PrimitiveMesh.Cone, new Vector3(w * 0.3f, w * 0.45f, w * 0.3f), new Vector3(0f, top + (w * 1.1f), 0f), creamColour);
                creamTop = top + (w * 1.25f);
                break;
            // Style 2 and any other value land here. The two lower scoops overlap around the
            // middle and the third rests on them; the pile is lower than the other styles, giving
            // the cup 0.13 + 0.86 * 0.8 = 0.818.
            default:
                cream = Group(t, "Cream", PrimitiveMesh.Sphere, new Vector3(w * 0.62f, w * 0.55f, w * 0.62f), new Vector3(-w * 0.2f, top + (w * 0.2f), 0f), creamColour);
                Shapes.Mesh(cream, "Scoop right", PrimitiveMesh.Sphere, new Vector3(w * 0.62f, w * 0.55f, w * 0.62f), new Vector3(w * 0.2f, top + (w * 0.2f), 0.05f), creamColour);
                Shapes.Mesh(cream, "Scoop top", PrimitiveMesh.Sphere, new Vector3(w * 0.6f, w * 0.52f, w * 0.6f), new Vector3(0f, top + (w * 0.55f), 0f), creamColour);
                creamTop = top + (w * 0.8f);
                break;
        }

        // A flattened sphere around the upper cream, from 0.495 to 0.145 widths below creamTop, so
        // the peak still shows through it.
        var frosting = Group(t, "Frosting", PrimitiveMesh.Sphere, new Vector3(w * 0.95f, w * 0.35f, w * 0.95f), new Vector3(0f, creamTop - (w * 0.32f), 0f), m.Frosting);
        Shapes.Mesh(frosting, "Glaze drop", PrimitiveMesh.Capsule, new Vector3(w * 0.16f, w * 0.4f, w * 0.16f), new Vector3(w * 0.38f, creamTop - (w * 0.45f), 0f), m.Frosting, shadow: false);

        // The cherry keeps one size on every model. Its lower edge is 0.08 - 0.13 = -0.05 from
        // creamTop, so it is pressed slightly into the cream.
        var cherry = Group(t, "Cherry", PrimitiveMesh.Sphere, new Vector3(0.26f, 0.26f, 0.26f), new Vector3(0f, creamTop + 0.08f, 0f), m.Cherry);
        Shapes.Mesh(cherry, "Stem", PrimitiveMesh.Cylinder, new Vector3(0.035f, 0.26f, 0.035f), new Vector3(0.04f, creamTop + 0.3f, 0f), m.Stem, new Vector3(0f, 0f, -18f), shadow: false);

        // Both pieces are tilted and the drawing overload of Group takes no rotation, so this
        // group is an empty parent; the orange is built the same way.
        var oreo = Group(t, "Oreo");
        Shapes.Mesh(oreo, "Cookie", PrimitiveMesh.Cylinder, new Vector3(0.4f, 0.12f, 0.4f), new Vector3(-w * 0.3f, creamTop - (w * 0.35f), -0.05f), m.Cookie, new Vector3(75f, 0f, 35f));
        // Same centre and tilt as the cookie, but narrower and 0.02 thicker, so it shows 0.01
        // beyond each face. Move or turn the two together.
        Shapes.Mesh(oreo, "Filling", PrimitiveMesh.Cylinder, new Vector3(0.36f, 0.14f, 0.36f), new Vector3(-w * 0.3f, creamTop - (w * 0.35f), -0.05f), m.CookieFilling, new Vector3(75f, 0f, 35f), shadow: false);

        var orange = Group(t, "Orange");
        Shapes.Mesh(orange, "Peel", PrimitiveMesh.Cylinder, new Vector3(0.42f, 0.08f, 0.42f), new Vector3(w * 0.32f, creamTop - (w * 0.3f), -0.04f), m.Orange, new Vector3(80f, 0f, -30f));
        Shapes.Mesh(orange, "Flesh", PrimitiveMesh.Cylinder, new Vector3(0.36f, 0.1f, 0.36f), new Vector3(w * 0.32f, creamTop - (w * 0.3f), -0.04f), m.OrangeFlesh, new Vector3(80f, 0f, -30f), shadow: false);

        // The main ring is measured from the container's rim, not from creamTop, so it circles the
        // lower cream; only the second ring follows the cream's height.
        var caramel = Group(t, "Caramel", PrimitiveMesh.Torus, new Vector3(w * 1.1f, 0.09f, w * 1.1f), new Vector3(0f, top + (w * 0.35f), 0f), m.Caramel);
        Shapes.Mesh(caramel, "Drizzle top", PrimitiveMesh.Torus, new Vector3(w * 0.7f, 0.08f, w * 0.7f), new Vector3(0f, creamTop - (w * 0.42f), 0f), m.Caramel, new Vector3(-6f, 0f, 4f), shadow: false);

        // The fixed index needs at least five candy materials, or building the template throws.
        var candy = Group(t, "Sprinkle candy", PrimitiveMesh.Sphere, new Vector3(0.09f, 0.09f, 0.09f), new Vector3(0f, creamTop - (w * 0.05f), 0f), m.Candy[4]);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            // Sprinkles stand 72 degrees apart, alternating between an outer and an inner circle;
            // on the waffle cone these are about 0.17 and 0.11 from the axis. The i % 3 term below
            // staggers their heights by up to 0.08.
            var radius = w * (i % 2 == 0 ? 0.28f : 0.18f);
            Shapes.Mesh(candy, "Sprinkle " + i, PrimitiveMesh.Capsule, new Vector3(0.05f, 0.16f, 0.05f),
                new Vector3(MathF.Cos(angle) * radius, creamTop - (w * 0.22f) - (i % 3 * 0.04f), MathF.Sin(angle) * radius),
                m.Candy[i % m.Candy.Length], new Vector3(60f, i * 47f, 0f), shadow: false);
        }

        // All seven fields must be set before the model's BuildStateContexts runs: it builds its
        // contexts once and each keeps the object it was given, so a later assignment would not
        // reach them.
        var behaviour = model.AddComponent<ConeModelBehaviour>();
        behaviour.cream = cream.GameObject;
        behaviour.frosting = frosting.GameObject;
        behaviour.cherry = cherry.GameObject;
        behaviour.oreo = oreo.GameObject;
        behaviour.orange = orange.GameObject;
        behaviour.caramel = caramel.GameObject;
        behaviour.sprinkleCandy = candy.GameObject;
        return behaviour;
    }

    private static Transform Group(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        // Must start inactive. The topping's context takes an inactive object as the sign of a
        // first appearance; one already active would never be listed or announced, and so never
        // priced.
        go.SetActive(false);
        return go.Transform;
    }

    /// <summary>A hidden topping whose own object draws its first piece (placed by the renderer's offset), so that it needs no extra object.</summary>
    private static Transform Group(Transform parent, string name, PrimitiveMesh mesh, Vector3 size, Vector3 offset, Engine.Rendering.Material material)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size;
        // The offset moves only the drawn mesh and leaves the object's transform alone. Child
        // pieces such as the swirl give their positions from the model's origin, so moving the
        // transform instead would shift them a second time.
        renderer.Offset = offset;
        renderer.CastsShadow = false;
        renderer.SharedMaterials = [material];
        // Hidden for the same reason as in the other overload; the child pieces appear and
        // disappear with this object.
        go.SetActive(false);
        return go.Transform;
    }
}
