using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering.Animation;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Feel;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Tests;

/// <summary>Small pieces of game content built in code.</summary>
internal static class Fixtures
{
    private static GameObject? s_floatingText;

    /// <summary>The floating "$n" text: a text label on its root.</summary>
    public static GameObject FloatingTextTemplate
    {
        get
        {
            if (!s_floatingText.Exists())
            {
                s_floatingText = GameObject.CreateTemplateRoot("Floating text");
                s_floatingText.AddComponent<TextLabel>();
            }

            return s_floatingText;
        }
    }

    /// <summary>
    /// A cone with its three models (basic shown, fancy and cup hidden), each with its seven hidden toppings and its
    /// squash as a topping lands, and a
    /// trigger tagged "Cone". Under a template parent it stays part of the template; in a scene it is an instance of
    /// such a template, as the game places its cones, so that it wakes with its models set.
    /// </summary>
    public static ConeBehaviour Cone(Transform parent, string name, int price)
    {
        var template = ConeTemplate(name, price);
        return EngineObject.Instantiate(template, parent).GetComponent<ConeBehaviour>()!;
    }

    private static GameObject ConeTemplate(string name, int price)
    {
        var go = GameObject.CreateTemplateRoot(name);
        go.Tag = Tags.Cone;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.3f;
        collider.IsTrigger = true;

        var models = new ConeModelBehaviour[3];
        for (var m = 0; m < models.Length; m++)
        {
            var modelObject = new GameObject(((ConeModelType)m).ToString(), go.Transform);
            var model = modelObject.AddComponent<ConeModelBehaviour>();
            model.cream = Topping(modelObject, "Cream");
            model.frosting = Topping(modelObject, "Frosting");
            model.cherry = Topping(modelObject, "Cherry");
            model.oreo = Topping(modelObject, "Oreo");
            model.orange = Topping(modelObject, "Orange");
            model.caramel = Topping(modelObject, "Caramel");
            model.sprinkleCandy = Topping(modelObject, "SprinkleCandy");
            var squash = modelObject.AddComponent<BounceEffect>();
            squash.shape = BounceShape.Squash;
            squash.amplitude = 0.3f;
            squash.wobbleDegrees = 10f;
            modelObject.SetActive(m == 0);
            models[m] = model;
        }

        var cone = go.AddComponent<ConeBehaviour>();
        cone.coneModels = models;
        cone.priceOfCone = price;
        return go;
    }

    /// <summary>An arm on <paramref name="go"/>, with its centre child and an animator that knows the lift trigger.</summary>
    public static ArmBehaviour Arm(GameObject go)
    {
        var center = new GameObject("Center", go.Transform);
        var animator = go.AddComponent<Animator>();
        animator.AddTrigger(ArmBehaviour.LiftTrigger, new AnimationClip("Lift"));
        var arm = go.AddComponent<ArmBehaviour>();
        SerializedField.Set(arm, "_center", center.Transform);
        arm.animator = animator;
        return arm;
    }

    /// <summary>A sell band on <paramref name="go"/>: a renderer with two materials, a destroy point 3 to the right and a money effect.</summary>
    public static SellBandBehaviour SellBand(GameObject go)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(), new Material()];
        var end = new GameObject("Destroy point", go.Transform);
        end.Transform.LocalPosition = new System.Numerics.Vector3(3f, 0f, 0f);
        var particles = new GameObject("Money effect", go.Transform).AddComponent<ParticleSystem>();
        var band = go.AddComponent<SellBandBehaviour>();
        band.meshBand = renderer;
        band.destroyPoint = end.Transform;
        band.moneyParticle = particles;
        return band;
    }

    /// <summary>The game scene's interface: a black screen, the start panel and the success panel with its first child.</summary>
    public static UIController GameUi()
    {
        var go = new GameObject("UI");
        go.AddComponent<Canvas>();
        var ui = go.AddComponent<UIController>();
        ui.blackScreen = new GameObject("Black screen", go.Transform).AddComponent<Image>();
        ui.blackScreen.Color = new Engine.Mathematics.Color(0f, 0f, 0f, 0f);
        ui.startPanel = new GameObject("Start panel", go.Transform).AddComponent<RectTransform>();
        ui.successPanel = new GameObject("Success panel", go.Transform).AddComponent<RectTransform>();
        _ = new GameObject("Reward", ui.successPanel.Transform).AddComponent<RectTransform>();
        return ui;
    }

    private static GameObject Topping(GameObject model, string name)
    {
        var topping = new GameObject(name, model.Transform);
        topping.SetActive(false);
        return topping;
    }
}
