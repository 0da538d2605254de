/*
 * Builds a scene in code that shows what the engine draws in a window. BuildList pairs ScenePath
 * with Build, which sets up camera and light, stands the shapes, posts and sparks, then leaves the
 * screen-space canvas to BuildHud and the label over the capsule to BuildWorldLabel. The spinning,
 * scrolling and frame counting are done by components attached along the way.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;

namespace Scoopfall.WindowTest;

/// <summary>
/// A small scene that exercises everything the window draws, for looking at and for the CI smoke test:
/// every primitive mesh lit, a scrolling textured ground, a row of posts (drawn instanced), particles, a
/// screen-space panel with text, and a world-space label over the capsule.
/// </summary>
public static class WindowTestScene
{
    public const string ScenePath = "Tests/WindowTestScene";

    /// <summary>The camera's clear colour: the sky above the scene, seen in the top corners of every frame.</summary>
    public static readonly Color ClearColor = new(158f / 255f, 204f / 255f, 237f / 255f);

    /// <summary>The build list of a test-scene run: the test scene alone.</summary>
    public static SceneBuildEntry[] BuildList() => [new SceneBuildEntry(ScenePath, Build)];

    private static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Pitched 36 degrees down from a height of 6.4, the middle of the view meets the ground
        // 6.4 / tan 36° ≈ 8.8 ahead, at z ≈ 3.6, between the rows of shapes at z 1.6 and 5.
        cameraObject.Transform.Position = new Vector3(0f, 6.4f, -5.2f);
        cameraObject.Transform.EulerAngles = new Vector3(36f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.1f;
        camera.FarClip = 200f;
        camera.ClearColor = ClearColor;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.75f;
        light.AmbientColor = new Color(0.36f, 0.38f, 0.45f);

        var ground = Shape("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 9f), new Vector3(7f, 1f, 30f), new Color(0.95f, 0.95f, 0.95f), TextureNames.Checker);
        // 7 by 30 units over 3.5 by 15 repeats makes each repeat 2 by 2, so the checks stay
        // square; a new ground size needs a new scale. The scroller writes only the offset.
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(3.5f, 15f);
        ground.AddComponent<TextureScroller>();

        // From the cube to the capsule, y is half the height, so a shape centred on its origin
        // stands on the ground: the cylinder is 1.1 high and sits at 0.55.
        Shape("Cube", PrimitiveMesh.Cube, new Vector3(-1.9f, 0.5f, 1.6f), Vector3.One, new Color(0.86f, 0.25f, 0.24f))
            .AddComponent<Spinner>();
        Shape("Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.6f, 1.6f), new Vector3(1.2f), new Color(0.28f, 0.45f, 0.9f));
        Shape("Cylinder", PrimitiveMesh.Cylinder, new Vector3(1.9f, 0.55f, 1.6f), new Vector3(1f, 1.1f, 1f), new Color(0.3f, 0.74f, 0.38f));
        Shape("Cone", PrimitiveMesh.Cone, new Vector3(-1.9f, 0.8f, 5f), new Vector3(1.1f, 1.6f, 1.1f), new Color(0.95f, 0.78f, 0.24f));
        var capsule = Shape("Capsule", PrimitiveMesh.Capsule, new Vector3(0f, 1f, 5f), new Vector3(1f, 2f, 1f), new Color(0.97f, 0.58f, 0.28f), "stripes");
        var torus = Shape("Torus", PrimitiveMesh.Torus, new Vector3(1.9f, 0.9f, 5f), new Vector3(1.8f, 0.4f, 1.8f), new Color(0.78f, 0.36f, 0.8f));
        torus.Transform.EulerAngles = new Vector3(60f, 0f, 0f);
        // Replaces the default of 45 degrees a second about y, which the cube keeps: the torus
        // takes 6 seconds a turn, the cube 8.
        torus.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 0f, 60f);

        // Twenty equal posts along the edges: one instanced draw.
        var post = new Material(new Color(0.93f, 0.93f, 0.96f));
        for (var i = 0; i < 10; i++)
        {
            // side takes only −1 and 1, one post for each edge of the ground, whose sides are at x
            // ±3.5.
            for (var side = -1; side <= 1; side += 2)
            {
                var p = Shape("Post", PrimitiveMesh.Cube, new Vector3(side * 3.2f, 0.3f, i * 2.4f), new Vector3(0.3f, 0.6f, 0.3f), default);
                // Shape gave the post a material of its own; the common one replaces it so that
                // the posts can be drawn together. The default colour passed above goes with the
                // old one.
                p.GetComponent<MeshRenderer>()!.SharedMaterial = post;
            }
        }

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(0.95f, 0.2f, 3.3f);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.Duration = 2f;
        // At 70 a second living 1.1 seconds, about 77 sparks are alive at once, well under
        // MaxParticles; raise either figure far and the cap starts to hold sparks back.
        particles.RateOverTime = 70f;
        particles.StartLifetime = 1.1f;
        particles.StartSpeed = 4.5f;
        particles.SpreadAngle = 22f;
        particles.Gravity = 7f;
        particles.StartSize = 0.3f;
        particles.EndSize = 0.1f;
        particles.StartColor = new Color(1f, 0.9f, 0.3f);
        particles.EndColor = new Color(1f, 0.25f, 0.45f, 0.4f);
        particles.MaxParticles = 200;
        particles.Play();

        BuildHud();
        BuildWorldLabel(capsule.Transform);
    }

    /// <summary>
    /// The dimensions go to the renderer, not the transform's scale, so a child such as the
    /// capsule's label is not stretched with its parent. Each call makes a new material, so
    /// changing one shape's leaves the others alone.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 size, Color color, string texture = "")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size;
        renderer.SharedMaterial = new Material(color, texture);
        return go;
    }

    private static void BuildHud()
    {
        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<Canvas>();

        var panel = new GameObject("Panel", canvasObject.Transform);
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.08f, 0.12f, 0.24f, 0.78f);
        var rect = image.RectTransform;
        // Anchored to both ends of the bottom edge, the panel is 90 narrower than the canvas, 45 a
        // side, and 230 high, starting 70 above the edge.
        rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 70f);
        rect.SizeDelta = new Vector2(-90f, 230f);

        Label(panel.Transform, "Title", "Scoopfall window test", 64f, TextAlignment.UpperLeft, new Vector2(36f, 26f), Color.White);
        var counter = Label(panel.Transform, "Frame", string.Empty, 44f, TextAlignment.LowerRight, new Vector2(36f, 26f), new Color(1f, 0.85f, 0.45f));
        // FrameCounter looks for the TextLabel on its own object, so it has to be added to the
        // label's.
        counter.GameObject.AddComponent<FrameCounter>();
        Label(panel.Transform, "Hint", "every mesh, lit\nscrolling checker", 38f, TextAlignment.LowerLeft, new Vector2(36f, 26f), new Color(0.75f, 0.82f, 1f));

        var keys = new GameObject("Keys", canvasObject.Transform);
        var keysLabel = keys.AddComponent<TextLabel>();
        keysLabel.Text = "Esc quit   P pause   R restart   F12 screenshot";
        keysLabel.FontSize = 30f;
        keysLabel.Color = new Color(0.12f, 0.16f, 0.25f, 0.9f);
        var keysRect = keysLabel.RectTransform;
        keysRect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        keysRect.Pivot = new Vector2(0.5f, 1f);
        keysRect.AnchoredPosition = new Vector2(0f, -30f);
        keysRect.SizeDelta = new Vector2(-60f, 60f);
    }

    /// <summary>
    /// The label fills its parent less the margin on each side, so the panel's three share one
    /// rectangle and only alignment keeps them apart: a margin of (36, 26) leaves 178 of the
    /// panel's 230 in height.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, string text, float size, TextAlignment alignment, Vector2 margin, Color color)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        var rect = label.RectTransform;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = -2f * margin;
        return label;
    }

    private static void BuildWorldLabel(Transform over)
    {
        var anchor = new GameObject("Capsule Label", over);
        // The capsule's centre is at y 1 and its top at 2, so the label's centre hangs at 2.55.
        anchor.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
        var canvas = anchor.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(260f, 84f);

        var background = anchor.AddComponent<Image>();
        background.Color = new Color(0.1f, 0.12f, 0.2f, 0.8f);

        var text = new GameObject("Text", anchor.Transform);
        var label = text.AddComponent<TextLabel>();
        label.Text = "capsule";
        label.FontSize = 50f;
        label.Color = Color.White;
        label.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        label.RectTransform.SizeDelta = Vector2.Zero;
    }
}
