/*
 * Builds the level that the tests play, with the references between its parts set by hand as a
 * scene file would hold them. The constructor makes the player and canvas, and the Add methods
 * then hang track content on the same root. GameWorld.Create runs a test's callback on each
 * template before handing the roots to the level database. Objects returned here belong to the
 * template, so a test has to look up their counterparts in the loaded level.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.UI;

namespace Tinmarsh.Game.Tests;

/// <summary>
/// A level template built in code: the root with its <see cref="LevelBehaviour"/>, a player (hand, body with a
/// grip, cone parent with the initial cone, money counter) and a level canvas with the progress bar and confetti.
/// </summary>
internal sealed class LevelTemplate
{
    public LevelTemplate(string name)
    {
        Root = GameObject.CreateTemplateRoot(name);
        var level = Root.AddComponent<LevelBehaviour>();
        level.player = BuildPlayer(Root.Transform);
        level.levelCanvas = BuildCanvas(Root.Transform);
    }

    public GameObject Root { get; }

    /// <summary>A static trigger with <paramref name="tag"/>, a child of the level root.</summary>
    public GameObject Add(string tag, Vector3 position, Vector3 size, string name = "Trigger")
    {
        var go = new GameObject(name, Root.Transform) { Tag = tag };
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>A money stack of <paramref name="bills"/> hidden bills, 0.1 apart, with its "MoneyStack" trigger.</summary>
    public MoneyStackController AddMoneyStack(Vector3 position, int bills)
    {
        // The trigger is 4 wide, matching the 2 to either side that the test player may move, so
        // the stack cannot be passed by.
        var stack = Add(Tags.MoneyStack, position, new Vector3(4f, 1f, 0.5f), "Money stack");
        // The bills are the stack's only children, so child i is bill i, counted from the bottom;
        // tests and the reveal count rely on that.
        for (var i = 0; i < bills; i++)
        {
            var bill = new GameObject("Bill " + i, stack.Transform);
            bill.Transform.LocalPosition = new Vector3(0f, 0.1f * i, 0f);
            bill.SetActive(false);
        }

        return stack.AddComponent<MoneyStackController>();
    }

    /// <summary>The end ice cream with <paramref name="slots"/> slots, tagged "EndIceCream", beside the track.</summary>
    public GameObject AddEndIceCream(Vector3 position, int slots)
    {
        var iceCream = new GameObject("End ice cream", Root.Transform) { Tag = Tags.EndIceCream };
        iceCream.Transform.LocalPosition = position;
        // Slot i sits i units to the right, so 3 slots lie at 0, 1 and 2. Nothing else may become
        // a child, as the number of children is read as the number of free slots.
        for (var i = 0; i < slots; i++)
        {
            new GameObject("Slot " + i, iceCream.Transform).Transform.LocalPosition = new Vector3(i, 0f, 0f);
        }

        return iceCream;
    }

    private static PlayerController BuildPlayer(Transform level)
    {
        // Children are created in the order hand, body, cones, money. A test reaches the grip as
        // child 0 of child 1, so a new child belongs after these.
        var go = new GameObject("Player", level);
        go.AddComponent<KinematicBody>();
        var player = go.AddComponent<PlayerController>();

        var hand = new GameObject("Hand", go.Transform);
        var handCollider = hand.AddComponent<SphereCollider>();
        handCollider.Radius = 0.3f;
        handCollider.IsTrigger = true;
        player.handTransform = hand.Transform;

        var body = new GameObject("Body", go.Transform);
        player.handLook = new GameObject("Grip", body.Transform).Transform;

        var cones = new GameObject("Cones", go.Transform);
        player.conesParent = cones.Transform;
        // The cone already sits under the parent that holds the chain, and its price of 0 keeps it
        // from adding to the money.
        player.initialCone = Fixtures.Cone(cones.Transform, "Initial cone", 0);

        var counter = new GameObject("Money", go.Transform);
        counter.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var money = counter.AddComponent<UpdateMoney>();
        money.moneyText = counter.AddComponent<TextLabel>();
        // The floating text's anchor ends up 2.5 above the player: 2 for the counter and 0.5 for
        // itself.
        money.targetTransform = new GameObject("Float anchor", counter.Transform).Transform;
        money.targetTransform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        money.floatingTextPrefab = Fixtures.FloatingTextTemplate;
        return player;
    }

    private static LevelCanvasController BuildCanvas(Transform level)
    {
        var go = new GameObject("Level canvas", level);
        go.AddComponent<Canvas>();
        var canvas = go.AddComponent<LevelCanvasController>();
        canvas.panelCanvasGroup = go.AddComponent<CanvasGroup>();

        // Shares the canvas object with the level canvas controller, since tests fetch it from
        // there with GetComponent.
        var progress = go.AddComponent<LevelProgressController>();
        var bar = new GameObject("Bar", go.Transform).AddComponent<RectTransform>();
        bar.AnchorMin = Vector2.Zero;
        progress.targetRectTransform = bar;
        progress.progressText = new GameObject("Percent", go.Transform).AddComponent<TextLabel>();
        progress.background = new GameObject("Background", go.Transform).AddComponent<Image>();

        var confetti = new GameObject("Confetti", go.Transform);
        // Turned off here so that the confetti does not start by itself when a level wakes.
        confetti.AddComponent<ParticleSystem>().PlayOnAwake = false;
        confetti.AddComponent<ConfettiController>();
        return canvas;
    }
}
