/*
 * Builds two object trees in code: the player with everything it carries, and the price text that
 * pops over its money counter. Build needs a finished cone template and a floating text template
 * from its caller; it creates the rig, the hand and the cone parent in turn, and stores references
 * to the hand, the cone parent and the first cone in the PlayerController. The two private helpers
 * hang the look and the counter under the hand, and FloatingText makes a separate template of its
 * own.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The player: a camera rig (child 0), the hand (child 1, whose first child is the hand's look, turned over at
/// the money stack) with the money counter above it, and the cone parent holding the starting cone. One
/// kinematic body gathers the hand's trigger and every chained cone's.
/// </summary>
internal static class PlayerTemplate
{
    /// <summary>The rig's pose in the player's space while running: behind and above the hand, looking down the track.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 10f, -8.5f);

    /// <summary>
    /// Pitched 42° from height 10, the line of sight meets height 0 about 10 / tan 42° ≈ 11.1
    /// further on, at z ≈ 2.6, just ahead of the hand.
    /// </summary>
    public static readonly Vector3 CameraEuler = new(42f, 0f, 0f);

    public static GameObject Build(ContentMaterials m, GameObject coneTemplate, GameObject floatingText)
    {
        var root = GameObject.CreateTemplateRoot("Player");
        root.AddComponent<KinematicBody>();
        var player = root.AddComponent<PlayerController>();

        // The rig must be created before the hand, since creation order gives them child indexes 0
        // and 1.
        var rig = new GameObject("Camera rig", root.Transform) { Tag = Camera.MainCameraTag };
        rig.Transform.LocalPosition = CameraPosition;
        rig.Transform.LocalEulerAngles = CameraEuler;
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 400f;
        camera.ClearColor = Color.FromHex("#8FD3FF");
        rig.AddComponent<CameraController>();

        var hand = new GameObject("Hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, TrackMetrics.HandHeight, 0f);
        var grip = hand.AddComponent<SphereCollider>();
        grip.Radius = 0.4f;
        grip.IsTrigger = true;
        // The look goes in before the counter, so that it becomes the hand's first child.
        BuildHandLook(hand.Transform, m);
        BuildMoneyCounter(hand.Transform, floatingText);
        player.handTransform = hand.Transform;

        var cones = new GameObject("Cones", root.Transform);
        player.conesParent = cones.Transform;
        var first = EngineObject.Instantiate(coneTemplate, cones.Transform);
        first.Name = "Starting cone";
        // The cone parent stays at the player's origin, so copying the hand's local position puts
        // the cone exactly at the hand.
        first.Transform.LocalPosition = hand.Transform.LocalPosition;
        // The cone template must have a ConeBehaviour on its root; without one, null would be
        // stored here and only show up at first use.
        player.initialCone = first.GetComponent<ConeBehaviour>()!;
        return root;
    }

    private static void BuildHandLook(Transform hand, ContentMaterials m)
    {
        // The shapes share one parent, so the hand can be turned over without turning its trigger
        // or the money counter.
        var look = new GameObject("Hand look", hand).Transform;
        Shapes.Mesh(look, "Sleeve", PrimitiveMesh.Cylinder, new Vector3(0.55f, 1.6f, 0.55f), new Vector3(0f, -0.75f, -0.9f), m.Sleeve, new Vector3(-60f, 0f, 0f));
        Shapes.Mesh(look, "Palm", PrimitiveMesh.Sphere, new Vector3(0.6f, 0.32f, 0.62f), new Vector3(0f, -0.55f, -0.05f), m.Skin);
        Shapes.Mesh(look, "Thumb", PrimitiveMesh.Capsule, new Vector3(0.15f, 0.4f, 0.15f), new Vector3(-0.32f, -0.38f, 0f), m.Skin, new Vector3(0f, 0f, 25f));
        for (var i = 0; i < 4; i++)
        {
            // The x positions come to −0.08, 0.05, 0.18 and 0.31; the step of 0.13 equals the
            // finger width, so neighbours touch.
            Shapes.Mesh(look, "Finger " + i, PrimitiveMesh.Capsule, new Vector3(0.13f, 0.42f, 0.13f), new Vector3(-0.18f + (i * 0.13f) + 0.1f, -0.36f, 0.24f), m.Skin, new Vector3(-25f, 0f, 0f));
        }
    }

    private static void BuildMoneyCounter(Transform hand, GameObject floatingText)
    {
        var counter = new GameObject("Money counter", hand);
        counter.Transform.LocalPosition = new Vector3(-1.1f, 0.6f, -0.6f);
        counter.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var badge = new GameObject("Badge", counter.Transform).AddComponent<Image>();
        badge.Color = Color.FromHex("#2E9E48E6");
        badge.RectTransform.SizeDelta = new Vector2(150f, 62f);
        var text = new GameObject("Amount", counter.Transform).AddComponent<TextLabel>();
        text.FontSize = 44f;
        text.Color = Color.White;
        text.RectTransform.SizeDelta = new Vector2(150f, 62f);
        text.SetNumber(0, "$");

        // Under the counter, so the point that floating texts are given as their target moves
        // along with the hand.
        var anchor = new GameObject("Float anchor", counter.Transform);
        anchor.Transform.LocalPosition = new Vector3(40f, -70f, 0f);
        var money = counter.AddComponent<UpdateMoney>();
        money.moneyText = text;
        money.targetTransform = anchor.Transform;
        money.floatingTextPrefab = floatingText;
    }

    /// <summary>The "+$n" text that pops over the counter for every gain.</summary>
    public static GameObject FloatingText()
    {
        var root = GameObject.CreateTemplateRoot("Floating price");
        var label = root.AddComponent<TextLabel>();
        label.FontSize = 40f;
        label.Color = Color.FromHex("#FFE14D");
        label.RectTransform.SizeDelta = new Vector2(160f, 56f);
        root.AddComponent<FloatingTextMotion>();
        return root;
    }
}
