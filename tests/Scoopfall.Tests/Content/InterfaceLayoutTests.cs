/*
 * Boots the game headless at several window sizes and compares the screen rectangles of what it
 * shows. Both theories load the scene, wait for a level, drive the interface into one state after
 * another, and gather named rectangles in a dictionary for each. AssertApartAndInside then tests
 * such a dictionary against a bounding rectangle, which is the window, a reward's cell or the
 * dialog's box. Rectangles are snapshots, so they have to be read while the state they describe is
 * on screen.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.UI;

namespace Scoopfall.Tests.Content;

/// <summary>The shipped panels, laid out in an upright phone window, a large upright one and a landscape one: nothing a player reads covers anything else, and all of it is on screen.</summary>
public sealed class InterfaceLayoutTests
{
    /// <summary>
    /// Pairs of width and height in pixels. The first two share the 9:16 shape and differ only in
    /// scale, 768 by 1024 is a squarer upright window, and the other two are 16:9 landscape.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 768, 1024 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheStartAndSuccessPanelsKeepTheirPiecesApartAndOnScreen(int width, int height)
    {
        // The screen size is set before Boot and LoadScene, so the scene comes up at the size
        // under test.
        using var host = new HeadlessHost(seed: 1);
        host.SetScreenSize(width, height);
        host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        // The pattern fails both while there is no player and while its playerMoney is unset, so
        // the lookups below run only once both exist.
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        var level = GameObject.FindFirstObjectOfType<LevelBehaviour>()!;
        var camera = Camera.Main!;
        var window = new Rect(0f, 0f, width, height);
        var race = GameObject.FindFirstObjectOfType<Tinmarsh.Game.Ghosts.GhostCues>()!.Transform;

        // The start panel: the prompt, the hint (its track, on which its hand rests, at both ends of the hand's
        // travel) and the player's own hand in the scene, which both must leave in sight.
        var start = ui.startPanel.Transform;
        var finger = (RectTransform)start.Find("Swipe track/Finger")!.GameObject.GetComponent<RectTransform>()!;
        var hint = finger.GameObject.GetComponent<UiSwipeDemonstrator>()!;
        var atRest = finger.Transform.LocalPosition;
        // At moves the finger and leaves it there, so the resting position is put back on the next
        // line. Only X changes between the two targets; their union therefore covers the whole
        // sideways travel.
        var travel = Union(At(finger, atRest with { X = hint.firstMoveTargetX }), At(finger, atRest with { X = hint.secondMoveTargetX }));
        finger.Transform.LocalPosition = atRest;
        // The hand is a point in the world, not a panel, so it gets a square around its screen
        // position with sides of 6% of the window's height: 57.6 pixels at a height of 960, 28.8
        // to each side.
        var hand = camera.WorldToScreenPoint(level.player.handTransform.Position);
        var startPieces = new Dictionary<string, Rect>
        {
            ["Swipe to start"] = RectOf(start, "Prompt back"),
            ["swipe hint"] = Union(RectOf(start, "Swipe track"), travel),
            ["player's hand"] = new Rect(hand.X - (height * 0.03f), hand.Y - (height * 0.03f), height * 0.06f, height * 0.06f),
            ["wallet"] = RectOf(ui.Transform, "Wallet"),
            ["Settings"] = ui.settingsButton!.RectTransform.GetScreenRect(),
            ["Shop"] = ui.shopButton!.RectTransform.GetScreenRect(),
            ["Collection"] = ui.collectionButton!.RectTransform.GetScreenRect(),
            ["level card"] = ui.levelCard!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(),
            ["run progress"] = level.GetComponentInChildren<RunProgressHud>()!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(),
            ["best run"] = RectOf(race, "Best run"),
        };
        AssertApartAndInside(startPieces, window);

        // The success panel with everything the bar's end reveals.
        ui.ToggleStartScreen(false);
        ui.ToggleEndgamePanel();
        // Switching the first child on directly shows what waits for the bar, without stepping
        // frames until the bar has filled.
        ui.successPanel.Transform.GetChild(0).GameObject.SetActive(true);
        // The reward's panel hangs under the level's own canvas, while the title and Continue hang
        // under the interface. Putting both in one dictionary is what checks them against each
        // other.
        var panel = level.levelCanvas.Transform.Find("Panel")!;
        var successPieces = new Dictionary<string, Rect>
        {
            ["LEVEL COMPLETE!"] = RectOf(ui.successPanel.Transform, "Title"),
            ["Continue"] = RectOf(ui.successPanel.Transform, "After the bar/Continue"),
            ["reward title"] = RectOf(panel, "Title"),
            ["picture"] = RectOf(panel, "Gauge"),
            ["reward's name"] = RectOf(panel, "Name"),
            ["percentage"] = RectOf(panel, "Percent back"),
            ["what the level paid"] = RectOf(ui.successPanel.Transform, "Paid"),
            ["wallet"] = RectOf(ui.Transform, "Wallet"),
            ["race result"] = RectOf(race, "Race result"),
        };
        AssertApartAndInside(successPieces, window);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryMenuScreenKeepsItsPiecesApartAndOnScreen(int width, int height)
    {
        using var host = new HeadlessHost(seed: 1);
        host.SetScreenSize(width, height);
        host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is { playerMoney: not null }, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        var window = new Rect(0f, 0f, width, height);

        // Each screen's title, Back and what its content area holds, one by one (a reward's cell, a row's label and
        // its control); the no-window note shows headless, so it is checked too.
        foreach (var screen in new[] { ui.shopScreen!, ui.collectionScreen!, ui.settingsScreen! })
        {
            // Screens are opened one at a time and closed at the end of the pass, with one frame
            // stepped in between before anything is measured.
            UiScreens.Open(screen);
            host.Step();
            var pieces = new Dictionary<string, Rect>
            {
                ["title"] = RectOf(screen.Transform, "Title"),
                ["Back"] = screen.backButton!.RectTransform.GetScreenRect(),
            };
            var body = screen.Transform.Find("Body")!;
            for (var i = 0; i < body.ChildCount; i++)
            {
                var child = body.GetChild(i);
                if (child.GameObject.ActiveInHierarchy)
                {
                    // The count makes the key unique. Title and Back are already in, so the first
                    // child ends in 2 and the next in 3; without it, two children of the same name
                    // would share a key and the earlier one would go unchecked.
                    pieces[child.GameObject.Name + " " + pieces.Count] = child.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
                }
            }

            AssertApartAndInside(pieces, window, screen.GameObject.Name);
            UiScreens.Close(screen);
        }

        // Inside each reward's cell: the picture, the name and the level, apart and within the cell.
        ui.OpenCollection();
        host.Step();
        foreach (var cell in ui.collectionScreen!.GameObject.GetComponent<CollectionScreen>()!.Cells)
        {
            var parts = new Dictionary<string, Rect>
            {
                ["picture"] = cell.Picture.RectTransform.GetScreenRect(),
                ["name"] = cell.Name.RectTransform.GetScreenRect(),
                ["level"] = cell.Level.RectTransform.GetScreenRect(),
            };
            // The cell's own rectangle stands in for the window here, so a name that spills out of
            // its cell fails even when it is still on screen.
            AssertApartAndInside(parts, cell.Root.GetScreenRect(), cell.Name.Text);
        }

        // The collection is still open from the cell checks, so it is closed before the settings
        // come up.
        UiScreens.CloseTop();
        ui.OpenSettings();
        ui.AskResetProgress();
        host.Step();
        var dialog = ui.confirmDialog!;
        var box = RectOf(dialog.Transform, "Box");
        AssertApartAndInside(new Dictionary<string, Rect>
        {
            ["question"] = dialog.question!.RectTransform.GetScreenRect(),
            ["Yes"] = dialog.yesButton.RectTransform.GetScreenRect(),
            ["No"] = dialog.noButton.RectTransform.GetScreenRect(),
        }, box, "the reset question");
        // The pieces were held only to the box, so the box itself is held to the window. With a
        // single entry no pair is compared and only the bounds count.
        AssertApartAndInside(new Dictionary<string, Rect> { ["box"] = box }, window);
    }

    /// <summary>
    /// The path may go down several levels with slashes. A piece that is missing ends the test with
    /// an exception instead of being skipped.
    /// </summary>
    private static Rect RectOf(Transform parent, string path) => parent.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Measures the rectangle as if it stood at the given position, but does not move it back; the
    /// caller has to restore it.
    /// </summary>
    private static Rect At(RectTransform rect, Vector3 localPosition)
    {
        rect.Transform.LocalPosition = localPosition;
        return rect.GetScreenRect();
    }

    /// <summary>
    /// The smallest rectangle around both, including any gap: spans of 0 to 10 and 30 to 40 give 0
    /// to 40.
    /// </summary>
    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>
    /// Gathers every problem before failing, so one run names all the pieces at fault together with
    /// their rectangles.
    /// </summary>
    private static void AssertApartAndInside(Dictionary<string, Rect> pieces, Rect window, string where = "")
    {
        var names = pieces.Keys.ToList();
        var problems = new List<string>();
        for (var i = 0; i < names.Count; i++)
        {
            var a = pieces[names[i]];
            // Half a pixel of overhang is allowed on each side: in a window 540 wide, a right edge
            // at 540.4 passes and one at 540.6 does not.
            if (a.XMin < window.XMin - 0.5f || a.YMin < window.YMin - 0.5f || a.XMax > window.XMax + 0.5f || a.YMax > window.YMax + 0.5f)
            {
                problems.Add($"{names[i]} {a} leaves the window");
            }

            // Starting after i compares each pair once and never a piece with itself; ten pieces
            // make 45 pairs.
            for (var j = i + 1; j < names.Count; j++)
            {
                var b = pieces[names[j]];
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so pieces that share an edge at 100 are apart, but there is no
                // half-pixel allowance here.
                if (a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax)
                {
                    problems.Add($"{names[i]} {a} overlaps {names[j]} {b}");
                }
            }
        }

        Assert.True(problems.Count == 0, where + "\n" + string.Join("\n", problems));
    }
}
