/*
 * Checks the shipped content, first as data and then in play. The data tests load templates and
 * layouts, or build a level with LevelBuilder, and inspect the resulting object tree without
 * running it. The play tests boot a headless host, set an AutoplayPointer as its input, load scene
 * 0 and step until a condition holds or a limit runs out. They learn of finished levels through
 * LevelCompletedEvent and read the bot's tallies of pieces met. Boot comes before the scene is
 * loaded, and the listener and input are in place by then too.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host, and
    /// the fixed seed makes its runs repeatable.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 3);

    public GameContentTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows are read from the disk, so a new layout file is tested without a change here.
    /// </summary>
    public static TheoryData<string> LayoutFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources.RootDirectory, ContentRegistry.LayoutFolder), "*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    public static TheoryData<string> TemplateFiles()
    {
        var data = new TheoryData<string>();
        var root = Resources.RootDirectory;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, ContentTemplates.Folder), "*.json", SearchOption.AllDirectories))
        {
            // Turns a file path into the form Resources.Load takes: relative to the root, with
            // forward slashes and no extension. Templates/Player.json gives "Templates/Player".
            data.Add(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemplateFiles))]
    public void EveryTemplateFileLoadsAndItsCopyWakesInASceneWithoutComplaint(string path)
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var template = Resources.Load<TemplateAsset>(path);

        Assert.NotNull(template);
        var copy = template.Instantiate();
        // A HUD on its own has nothing to follow, since its player and finish line are set from
        // outside. The test supplies a player and uses the copy itself as the finish line.
        if (copy.GetComponentInChildren<RunProgressHud>() is { } hud)
        {
            // The level builder names what the run strip follows.
            hud.player = Resources.Load<TemplateAsset>("Templates/Player")!.Instantiate().GetComponent<PlayerController>()!;
            hud.finishLine = copy.Transform;
        }

        // The copy has to live through two steps before the log is read, so that complaints made
        // while it wakes and updates are in it.
        _host.Step(2);
        Assert.True(copy.Exists());
        Assert.All(copy.GetComponentsInChildren<Tinmarsh.Engine.Rendering.MeshRenderer>(includeInactive: true), static r => Assert.NotEmpty(r.SharedMaterials));
        Assert.DoesNotContain(_host.LogCapture.Entries, static e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void GatesShareOneArchButEachKindHasItsOwnTagColourAndLabel()
    {
        var gates = ContentTemplates.GateKinds.Select(static k => Resources.Load<TemplateAsset>("Templates/Gates/" + k)!.Root).ToList();

        // A distinct count equal to the number of gates means that no two share a tag; the next
        // two lines do the same for material and text.
        Assert.Equal(gates.Count, gates.Select(static g => g.Tag).Distinct().Count());
        Assert.Equal(gates.Count, gates.Select(static g => g.Transform.Find("Top")!.GetComponent<Tinmarsh.Engine.Rendering.MeshRenderer>()!.SharedMaterial).Distinct().Count());
        Assert.Equal(gates.Count, gates.Select(static g => g.GetComponentInChildren<Tinmarsh.Engine.UI.TextLabel>()!.Text).Distinct().Count());
        // Compares names and order of the children exactly, so a part added to one gate's template
        // must be added to all of them and to this list.
        Assert.All(gates, static g => Assert.Equal(new[] { "Post left", "Post right", "Top", "Veil", "Floor glow", "Label", "Sprinkles pink", "Sprinkles yellow", "Sprinkles blue" }, Enumerable.Range(0, g.Transform.ChildCount).Select(i => g.Transform.GetChild(i).GameObject.Name)));
    }

    [Fact]
    public void EveryGatesLabelStandsOnAPlateItCanBeReadAgainst()
    {
        foreach (var kind in ContentTemplates.GateKinds)
        {
            var label = Resources.Load<TemplateAsset>("Templates/Gates/" + kind)!.Root.Transform.Find("Label")!;
            var text = label.Find("Text")!.GameObject.GetComponent<Tinmarsh.Engine.UI.TextLabel>()!;
            // The null-conditional lets a missing plate reach the assertion below, which names the
            // gate, where a null reference would not.
            var plate = label.Find("Plate")?.GameObject.GetComponent<Tinmarsh.Engine.UI.Image>();
            Assert.True(plate is not null, $"the {text.Text} gate's label has no plate: it is read against whatever the track shows behind it");
            Assert.True(plate.Color.A >= 0.9f, $"the {text.Text} gate's plate lets the track through");
            // Siblings are drawn in index order, so the plate needs the lower index to lie behind
            // its text.
            Assert.True(label.Find("Plate")!.GetSiblingIndex() < label.Find("Text")!.GetSiblingIndex(), "the plate is drawn over its text");

            // The contrast ratio of the web's accessibility guidelines; 4.5 is their floor for text.
            var ratio = Contrast(text.Color, plate.Color);
            Assert.True(ratio >= 4.5f, $"{text.Text} on its plate has a contrast of {ratio:0.0}, below 4.5");
        }
    }

    /// <summary>
    /// Gives 1 for equal colours and 21 for black on white, whichever comes first. Mid grey (0.5)
    /// on white has luminances of about 0.214 and 1, so 1.05 / 0.264 is about 4.0, which would fail
    /// the floor of 4.5. Alpha plays no part, which is why the caller checks the plate's opacity on
    /// its own.
    /// </summary>
    private static float Contrast(Tinmarsh.Engine.Mathematics.Color a, Tinmarsh.Engine.Mathematics.Color b)
    {
        // Undoes the sRGB curve, because luminance is a weighted sum of linear light; the three
        // weights add up to 1.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Tinmarsh.Engine.Mathematics.Color c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void TwelveLayoutsGrowLongerAndTogetherPlaceEveryKindOfPiece()
    {
        var layouts = Resources.LoadAll<LevelLayout>(ContentRegistry.LayoutFolder);

        Assert.True(layouts.Length >= 12, $"only {layouts.Length} layouts");
        // Compares neighbours in the order LoadAll returns them, so the layouts must come back in
        // level order. Equal lengths fail too.
        for (var i = 1; i < layouts.Length; i++)
        {
            Assert.True(layouts[i].trackLength > layouts[i - 1].trackLength, $"{layouts[i].ResourcePath} is not longer than the level before it");
        }

        var kinds = layouts.SelectMany(static l => l.placements).Select(static p => p.kind).ToHashSet();
        // Both sets must be equal, so a new PlacementKind fails here until some layout places it.
        Assert.Equal(Enum.GetValues<PlacementKind>().ToHashSet(), kinds);
        // A sell band with a negative lane and one with a lane of 0 or more are separate cases,
        // and the layouts must show both.
        Assert.Contains(layouts.SelectMany(static l => l.placements), static p => p.kind == PlacementKind.SellBand && p.lane < 0);
        Assert.Contains(layouts.SelectMany(static l => l.placements), static p => p.kind == PlacementKind.SellBand && p.lane >= 0);
    }

    [Theory]
    [MemberData(nameof(LayoutFiles))]
    public void EveryLayoutBuildsALevelWhoseRootNamesItsPlayerAndCanvasAndHoldsTheEndPieces(string name)
    {
        var layout = Resources.Load<LevelLayout>(ContentRegistry.LayoutFolder + "/" + name)!;
        var level = LevelBuilder.Build(layout, new ContentTemplates(), name);

        var root = level.GetComponent<LevelBehaviour>()!;
        Assert.True(root.player.Exists() && root.levelCanvas.Exists());
        // The player must be a direct child of the level root, not nested deeper.
        Assert.Same(level, root.player.GameObject.Transform.Parent!.GameObject);
        Assert.True(level.IsTemplate);
        Assert.NotNull(root.player.initialCone);
        // The hand is found by position, as the player's second child, so the order of the
        // player's children matters.
        Assert.True(root.player.Transform.GetChild(1).ChildCount > 0, "the hand has no look to turn at the money stack");
        Assert.NotNull(root.player.GetComponentInChildren<UpdateMoney>());

        var tags = level.GetComponentsInChildren<Collider>(includeInactive: true).Select(static c => c.GameObject.Tag).ToList();
        foreach (var tag in new[] { Tags.Finish, Tags.End, Tags.MoneyStack, Tags.Cone, Tags.Arm })
        {
            Assert.Contains(tag, tags);
        }

        // A cone placement stands for as many cones as its count, and one more cone comes with no
        // placement. Placements of 3 and 5 cones make 9. Tags are gathered per collider, so a
        // second collider on a cone would upset the sum.
        Assert.Equal(layout.placements.Sum(static p => p.kind == PlacementKind.Cone ? p.count : 0) + 1, tags.Count(static t => t == Tags.Cone));
        // Unlike a cone placement, an arm placement gives one arm whatever its count says.
        Assert.Equal(layout.finishArms + layout.placements.Count(static p => p.kind == PlacementKind.Arm), level.GetComponentsInChildren<ArmBehaviour>(includeInactive: true).Length);
        // Single throws unless exactly one object carries the tag, so this line is a check as well
        // as a lookup.
        var slots = level.GetComponentsInChildren<Transform>(includeInactive: true).Single(static t => t.GameObject.Tag == Tags.EndIceCream);
        Assert.True(slots.ChildCount >= 20);
        var stack = level.GetComponentInChildren<MoneyStackController>(includeInactive: true)!;
        Assert.Equal(TrackMetrics.BillCount, stack.Transform.ChildCount);
    }

    [Fact]
    public void TheFinishCustomersStandInARowPastTheFinishLineReachingInFromEachSideInTurn()
    {
        // The bare layout places nothing itself, so the arms come from finishArms alone, and the
        // length of 50 puts the first at 50 + 5 = 55.
        var level = LevelBuilder.Build(new LevelLayout { trackLength = 50f, finishArms = 4 }, new ContentTemplates(), "Arms");

        var arms = Enumerable.Range(1, 4).Select(n => level.Transform.Find("Finish customer " + n)!).ToList();

        // 5 past the line, 2.2 apart, at the hand's height, down the middle; the first reaches in from the left.
        Assert.Equal([55f, 57.2f, 59.4f, 61.6f], arms.Select(static a => MathF.Round(a.LocalPosition.Z, 3)));
        Assert.All(arms, static a => Assert.Equal((0f, 0.9f), (a.LocalPosition.X, a.LocalPosition.Y)));
        // The sign of the sleeve's sideways offset tells the side: -1 is left, 1 is right, and
        // they must alternate.
        Assert.Equal([-1, 1, -1, 1], arms.Select(static a => Math.Sign(a.Find("Reach")!.Find("Sleeve")!.LocalPosition.X)));
    }

    [Fact]
    public void EverySlotOfTheEndIceCreamHasItsOwnPlaceOnTheScoopsSurface()
    {
        var iceCream = new ContentTemplates().EndIceCream;
        var slots = iceCream.GetComponentsInChildren<Transform>(includeInactive: true).Single(static t => t.GameObject.Tag == Tags.EndIceCream);
        // Picks out only the sphere meshes, as the giant ice cream may have parts of other shapes.
        // Half a sphere's size along each axis is its radius there.
        var scoops = iceCream.Transform.Find("Giant ice cream")!.GameObject.GetComponentsInChildren<Tinmarsh.Engine.Rendering.MeshRenderer>(includeInactive: true)
            .Where(static r => r.Mesh == Tinmarsh.Engine.Rendering.PrimitiveMesh.Sphere)
            .Select(static r => (Centre: r.Transform.Position + r.Offset, Radii: r.Size / 2f))
            .ToList();
        var places = Enumerable.Range(0, slots.ChildCount).Select(i => slots.GetChild(i).Position).ToList();

        // The same ellipsoid measure for every part: 1 on its surface, less inside it.
        float Measure(System.Numerics.Vector3 p, (System.Numerics.Vector3 Centre, System.Numerics.Vector3 Radii) part) =>
            ((p - part.Centre) / part.Radii).Length();

        Assert.True(places.Count >= 30, $"{places.Count} slots");
        Assert.All(places, p =>
        {
            // Takes the smallest measure over all scoops, so a slot must lie on one surface and
            // inside no other scoop. On a scoop of radius 2, a slot 2 from the centre measures 1
            // and passes; one at 1.8 measures 0.9 and fails, even if it sits right on a neighbour.
            var measures = scoops.Select(part => Measure(p, part)).ToList();
            Assert.True(measures.Min() is > 0.95f and < 1.05f, $"slot at {p} is not on a scoop's surface ({string.Join(", ", measures)})");
        });

        // Wider apart than a cone, so that no two cones land in each other.
        for (var i = 0; i < places.Count; i++)
        {
            // Starting at i + 1 tests each pair once and never a slot against itself.
            for (var j = i + 1; j < places.Count; j++)
            {
                Assert.True(System.Numerics.Vector3.Distance(places[i], places[j]) > 0.7f, $"slots {i} and {j} at {places[i]} and {places[j]}");
            }
        }
    }

    [Fact]
    public void EveryConeModelHasItsOwnSevenToppingsAndOnlyTheWaffleShowsAtFirst()
    {
        var cone = new ContentTemplates().Cone.GetComponent<ConeBehaviour>()!;

        Assert.Equal(3, cone.coneModels.Length);
        Assert.Equal([true, false, false], cone.coneModels.Select(static m => m.GameObject.ActiveSelf));
        var toppings = cone.coneModels.SelectMany(static m => new[] { m.cream, m.frosting, m.cherry, m.oreo, m.orange, m.caramel, m.sprinkleCandy }).ToList();
        // Three models with seven toppings each make 21 objects. A topping shared by two models,
        // or given to two fields, would lower the distinct count.
        Assert.Equal(21, toppings.Distinct().Count());
        // ActiveSelf reads the topping's own flag. Two of the models are themselves off, so a
        // check through the hierarchy would pass for their toppings without proving anything.
        Assert.All(toppings, static t => Assert.False(t.ActiveSelf));
        Assert.All(toppings, static t => Assert.NotEmpty(t.GetComponentsInChildren<Tinmarsh.Engine.Rendering.MeshRenderer>(includeInactive: true)));
    }

    [Fact]
    public void TheBotPlaysTheFirstLevelFromTheStartPanelToTheSuccessPanelAndEarnsMoney()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        // Read after Boot. A new shipped level means changing this 12 and the ones the full-run
        // tests below wait for.
        Assert.Equal(12, PrefabLevelDatabase.Instance.LevelCount);
        var completed = new List<LevelCompletedEvent>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add(e));
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);

        // The number is a limit on the wait, so a game that hangs fails with the message and does
        // not block the test run.
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        Assert.True(ui.startPanel.GameObject.ActiveInHierarchy);
        Assert.True(_host.RunUntil(() => !ui.startPanel.GameObject.ActiveInHierarchy, 120), "the bot did not start the run");
        Assert.True(_host.RunUntil(() => completed.Count == 1, 3000), "the first level was not completed");

        // The event counts levels from 0 and the HUD from 1, so the level after index 0 shows as
        // "Level 2".
        Assert.Equal(0, completed[0].LevelIndex);
        Assert.True(completed[0].Score > 0);
        Assert.True(ui.successPanel.GameObject.ActiveInHierarchy);
        // The HUD is looked up anew on each check, and may be missing for a while, because the
        // next level brings its own.
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<RunProgressHud>()?.levelText.Text == "Level 2", 600), "Continue did not bring the next level");
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void TheBotTouchesEveryKindOfPieceEachShippedLevelHoldsAndCompletesEveryLevel()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var bot = new AutoplayPointer();
        var untried = new List<string>();
        var completed = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, e) =>
        {
            completed++;
            for (var kind = 0; kind < PiecesMet.KindCount; kind++)
            {
                // The tallies for the level are read inside the event, while they still belong to
                // the level just finished. A kind the level does not hold is not held against the
                // bot.
                if (bot.Met.HeldInLevel(kind) > 0 && !bot.Met.MetInLevel(kind))
                {
                    untried.Add($"level {e.LevelIndex}: kind {kind} ({bot.Met.FormatLevel()})");
                }
            }
        });
        _host.InputSource = bot;
        SceneManager.LoadScene(0);

        Assert.True(_host.RunUntil(() => completed == 12, 20_000), $"{completed} levels completed");

        Assert.Empty(untried);
        // The run's tally reads as kind:count pairs joined by commas, so the second part of each
        // pair is the number met over all levels.
        var counts = bot.Met.FormatRun().Split(',').Select(static pair => pair.Split(':')).ToList();
        Assert.Equal(PiecesMet.KindCount, counts.Count);
        Assert.All(counts, static pair => Assert.True(int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture) > 0, string.Join(":", pair)));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void TheSplashMakesTheAnalyticsControllersWhichSurviveIntoTheGameScene()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        SceneManager.LoadScene(0);

        // Waits until the splash has handed over to the game scene; before that, finding the
        // controllers would not show that they survive the change.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Path == GameScenes.GamePath, 1_000));

        var persistent = SceneManager.PersistentScene.GetRootGameObjects().Select(static o => o.Name).ToList();
        foreach (var path in Tinmarsh.Orrery.Integrations.AnalyticsTemplates.All)
        {
            // Only the last part of the path is the object's name: "A/B" gives "B", and a path
            // without a slash is used whole.
            Assert.Contains(path[(path.LastIndexOf('/') + 1)..], persistent);
        }
    }

    [Fact]
    public void TheCarefulBotCompletesEveryLevelMeetingFewHazardsWhereTheSamplerSeeksThemOut()
    {
        var careful = HazardsMet(BotProfile.Careful);
        var sampler = HazardsMet(BotProfile.Sampler);

        // The sampler seeks one of each kind in every level; the careful bot meets a hazard only where the way is narrow.
        Assert.True(careful.Obstacles * 2 <= sampler.Obstacles && careful.Dogs < sampler.Dogs, $"careful: {careful}; sampler: {sampler}");
    }

    [Fact]
    public void ForTheCarefulBotEachLevelPaysAboutAsMuchAsTheOneBeforeOrMoreButNotTwiceAsMuchAndKeepsHalfItsCones()
    {
        // The careful bot plays the same on almost every seed, so one seed shows the balance report's medians.
        using var host = new HeadlessHost(seed: 3);
        host.SetScreenSize(540, 960);
        host.Boot(typeof(LevelBuilder).Assembly);
        var levels = new List<(int Money, int Collected, int Lost)>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) =>
        {
            // The player is read during the event, while the finished level is still the current
            // one and its cone counts can be had.
            var player = GameController.Instance!.CurrentLevel!.player;
            levels.Add((e.Score, player.ConesPickedUp, player.ConesKnockedOff));
        });
        host.InputSource = new AutoplayPointer(BotProfile.Careful);
        SceneManager.LoadScene(0);

        Assert.True(host.RunUntil(() => levels.Count == 12, 20_000), $"{levels.Count} levels completed");
        // Each failure message shows the figures of all levels, since one level out of line is
        // judged against its neighbours.
        var shown = string.Join(", ", levels.Select(static l => $"{l.Money} ({l.Lost} of {l.Collected} lost)"));
        for (var i = 0; i < levels.Count; i++)
        {
            // Doubling the loss avoids integer division: with 11 cones collected, 5 lost passes
            // and 6 fails.
            Assert.True(levels[i].Lost * 2 <= levels[i].Collected, $"level {i + 1} loses more than half its cones: {shown}");
            if (i > 0)
            {
                // After a level that paid 100, the next must pay from 90 to 200. The first level
                // has none before it and is checked for cones only.
                Assert.True(levels[i].Money >= levels[i - 1].Money * 0.9 && levels[i].Money <= levels[i - 1].Money * 2, $"level {i + 1} breaks the money curve: {shown}");
            }
        }
    }

    /// <summary>
    /// Plays all twelve levels with one profile on a host of its own. Screen size and seed are the
    /// same for each call, so the profile is the only thing that differs between two results.
    /// </summary>
    private static (int Obstacles, int Dogs) HazardsMet(BotProfile profile)
    {
        using var host = new HeadlessHost(seed: 3);
        host.SetScreenSize(540, 960);
        host.Boot(typeof(LevelBuilder).Assembly);
        var bot = new AutoplayPointer(profile);
        var completed = 0;
        // Counts successes only, so a run with a failed level does not reach 12 on the strength of
        // that event.
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed += e.IsSuccess ? 1 : 0);
        host.InputSource = bot;
        SceneManager.LoadScene(0);

        Assert.True(host.RunUntil(() => completed == 12, 20_000), $"{profile}: {completed} levels completed");
        Assert.Equal(0, Log.ExceptionCount);
        // Uses the tallies for the whole run, not those for a level, and finds each hazard's index
        // from its tag.
        return (bot.Met.MetInRun(PiecesMet.KindOf(Tags.Obstacle)), bot.Met.MetInRun(PiecesMet.KindOf(Tags.Dog)));
    }
}
