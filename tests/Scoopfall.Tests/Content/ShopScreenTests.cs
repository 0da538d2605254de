/*
 * Opens the shop from the start panel with 250 in the wallet, then checks buying and layout.
 * OpenShop does the shared work: it sets the window size, boots, waits for a level, fills the
 * wallet and taps the shop button, and returns the controller with the shop component. The
 * purchase test follows one wallet through a refused look, a bought one and a repeated press, so
 * its steps depend on their order. The layout test gathers the screen rectangles of the cards and
 * texts and compares them in pairs, once for each window size.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Shop;
using Tinmarsh.Game.UI;

namespace Scoopfall.Tests.Content;

/// <summary>The shipped shop, opened from the start panel with a wallet of 250.</summary>
public sealed class ShopScreenTests
{
    /// <summary>
    /// Two upright windows of the same shape at different resolutions, and one landscape window.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 } };

    [Fact]
    public void ALookTooDearIsGreyedAndCostsNothingWhileOneWithinReachIsBoughtWornAndSeenOnTheHand()
    {
        using var host = new HeadlessHost(seed: 1);
        var (ui, shop) = OpenShop(host, 540, 960);
        var robot = CardOf(shop, "Hands/Robot");
        var glove = CardOf(shop, "Hands/GardenGlove");
        var chocolate = CardOf(shop, "Cones/Chocolate");
        // The card's colour tells whether the wallet reaches: 400 is beyond 250, while the
        // chocolate cone is still within it.
        Assert.Equal(Color.FromHex(ShopScreen.TooDearColour), robot.Back.Color);
        Assert.Equal("$ 400", robot.Status.Text);
        Assert.Equal(Color.FromHex(ShopScreen.CardColour), chocolate.Back.Color);

        Tap(host, robot.Button.ScreenCenter);
        Assert.Equal(250, Wallet.Total);
        Assert.False(Wardrobe.Owns(robot.Item!));
        // The missing amount is the price less the wallet: 400 - 250 = 150.
        Assert.Equal("Robot costs $ 400: $ 150 more to go", shop.message!.Text);

        // By the keys: from the first card, right to the glove, and Enter.
        UiFocus.Focus(CardOf(shop, "Hands/Classic").Button);
        Assert.True(UiFocus.Move(new Vector2(1f, 0f)));
        Assert.Same(glove.Button, UiFocus.Focused);
        // Clicks whatever control a submit would reach, so the purchase also depends on the focus
        // having moved to the glove.
        Assert.IsType<Button>(UiFocus.SubmitTarget).Click();
        host.Step();

        // The glove took 150 of the 250. The 100 left no longer reach the chocolate cone, so its
        // card turns grey although nobody touched it.
        Assert.Equal(100, Wallet.Total);
        Assert.Equal("Wearing", glove.Status.Text);
        Assert.Equal(Color.FromHex(ShopScreen.WornColour), glove.Back.Color);
        Assert.Equal(Color.FromHex(ShopScreen.TooDearColour), chocolate.Back.Color);
        Assert.Equal("Garden glove is yours", shop.message!.Text);
        var skin = ((HandLook)glove.Item!).materials["Skin"].color;
        var hand = GameObject.FindFirstObjectOfType<PlayerController>()!.handLook;
        // Looks for the skin's colour on the hand's renderers, hidden ones included, since the
        // look may dress a part that is not shown at the moment.
        Assert.Contains(hand.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.SharedMaterials.Any(m => m.Color == skin));

        // A second press wears it again and takes nothing; Back leaves a start panel that still starts the run.
        Tap(host, glove.Button.ScreenCenter);
        Assert.Equal(100, Wallet.Total);
        Tap(host, UiScreens.BackTarget!.ScreenCenter);
        Assert.Null(UiScreens.Top);
        Assert.True(ui.startPanel.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryCardTheTitleTheLineUnderThemBackAndTheWalletStandApartAndOnScreen(int width, int height)
    {
        using var host = new HeadlessHost(seed: 1);
        var (ui, shop) = OpenShop(host, width, height);
        var screen = ui.shopScreen!.Transform;
        // Keyed by button name so that a failure names the piece; two cards with the same name
        // would make ToDictionary throw.
        var pieces = shop.Cards.ToDictionary(static c => c.Button.Name, static c => c.Button.RectTransform.GetScreenRect());
        pieces["title"] = RectOf(screen, "Title");
        pieces["Back"] = RectOf(screen, "Back");
        pieces["message"] = shop.message!.RectTransform.GetScreenRect();
        pieces["wallet"] = RectOf(ui.Transform, "Wallet");
        foreach (var heading in new[] { "Hands", "Cones", "Trails behind the chain" })
        {
            pieces[heading] = RectOf(screen, "Body/Heading " + heading);
        }

        // Fixes the number of cards, so that a shop which lays out too few cannot pass for having
        // no overlaps.
        Assert.Equal(11, shop.Cards.Count);
        var problems = new List<string>();
        var names = pieces.Keys.ToList();
        for (var i = 0; i < names.Count; i++)
        {
            var a = pieces[names[i]];
            // Half a pixel of slack absorbs rounding in the layout.
            if (a.XMin < -0.5f || a.YMin < -0.5f || a.XMax > width + 0.5f || a.YMax > height + 0.5f)
            {
                problems.Add($"{names[i]} {a} leaves the window");
            }

            // Starting at i + 1 compares each pair once and no piece with itself.
            for (var j = i + 1; j < names.Count; j++)
            {
                var b = pieces[names[j]];
                // Two rectangles overlap only if they do so on both axes; the strict comparisons
                // let pieces touch edge to edge.
                if (a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax)
                {
                    problems.Add($"{names[i]} {a} overlaps {names[j]} {b}");
                }
            }
        }

        // The problems are collected first, so one failing run lists them together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The money is added after the boot and before the shop opens, so the cards are judged against
    /// a wallet of 250 from the start.
    /// </summary>
    private static (UIController Ui, ShopScreen Shop) OpenShop(HeadlessHost host, int width, int height)
    {
        host.SetScreenSize(width, height);
        host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        Wallet.Add(250);
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        host.Step(5);
        Tap(host, ui.shopButton!.ScreenCenter);
        Assert.Same(ui.shopScreen, UiScreens.Top);
        return (ui, ui.shopScreen!.GetComponent<ShopScreen>()!);
    }

    /// <summary>
    /// Single throws unless exactly one card carries the id; a card without an item is passed over.
    /// </summary>
    private static ShopScreen.Card CardOf(ShopScreen shop, string id) => shop.Cards.Single(c => c.Item?.Id == id);

    private static Rect RectOf(Transform parent, string path) => parent.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();

    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Pointer.Press(at.X, at.Y);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }
}
