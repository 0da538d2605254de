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
    private readonly HeadlessHost _host = new(seed: 3);

    public GameContentTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> LayoutFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources.RootDirectory, ContentRegistry.LayoutFolder), "*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Fact]
    public void TwelveLayoutsGrowLongerAndTogetherPlaceEveryKindOfPiece()
    {
        var layouts = Resources.LoadAll<LevelLayout>(ContentRegistry.LayoutFolder);

        Assert.True(layouts.Length >= 12, $"only {layouts.Length} layouts");
        for (var i = 1; i < layouts.Length; i++)
        {
            Assert.True(layouts[i].trackLength > layouts[i - 1].trackLength, $"{layouts[i].ResourcePath} is not longer than the level before it");
        }

        var kinds = layouts.SelectMany(static l => l.placements).Select(static p => p.kind).ToHashSet();
        Assert.Equal(Enum.GetValues<PlacementKind>().ToHashSet(), kinds);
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
        Assert.Same(level, root.player.GameObject.Transform.Parent!.GameObject);
        Assert.True(level.IsTemplate);
        Assert.NotNull(root.player.initialCone);
        Assert.True(root.player.Transform.GetChild(1).ChildCount > 0, "the hand has no look to turn at the money stack");
        Assert.NotNull(root.player.GetComponentInChildren<UpdateMoney>());

        var tags = level.GetComponentsInChildren<Collider>(includeInactive: true).Select(static c => c.GameObject.Tag).ToList();
        foreach (var tag in new[] { Tags.Finish, Tags.End, Tags.MoneyStack, Tags.Cone, Tags.Arm })
        {
            Assert.Contains(tag, tags);
        }

        Assert.Equal(layout.placements.Sum(static p => p.kind == PlacementKind.Cone ? p.count : 0) + 1, tags.Count(static t => t == Tags.Cone));
        Assert.Equal(layout.finishArms + layout.placements.Count(static p => p.kind == PlacementKind.Arm), level.GetComponentsInChildren<ArmBehaviour>(includeInactive: true).Length);
        var slots = level.GetComponentsInChildren<Transform>(includeInactive: true).Single(static t => t.GameObject.Tag == Tags.EndIceCream);
        Assert.True(slots.ChildCount >= 20);
        var stack = level.GetComponentInChildren<MoneyStackController>(includeInactive: true)!;
        Assert.Equal(TrackMetrics.BillCount, stack.Transform.ChildCount);
    }

    [Fact]
    public void EveryConeModelHasItsOwnSevenToppingsAndOnlyTheWaffleShowsAtFirst()
    {
        var cone = new ContentTemplates().Cone.GetComponent<ConeBehaviour>()!;

        Assert.Equal(3, cone.coneModels.Length);
        Assert.Equal([true, false, false], cone.coneModels.Select(static m => m.GameObject.ActiveSelf));
        var toppings = cone.coneModels.SelectMany(static m => new[] { m.cream, m.frosting, m.cherry, m.oreo, m.orange, m.caramel, m.sprinkleCandy }).ToList();
        Assert.Equal(21, toppings.Distinct().Count());
        Assert.All(toppings, static t => Assert.False(t.ActiveSelf));
        Assert.All(toppings, static t => Assert.NotEmpty(t.GetComponentsInChildren<Tinmarsh.Engine.Rendering.MeshRenderer>(includeInactive: true)));
    }

    [Fact]
    public void TheBotPlaysTheFirstLevelFromTheStartPanelToTheSuccessPanelAndEarnsMoney()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        Assert.Equal(12, PrefabLevelDatabase.Instance.LevelCount);
        var completed = new List<LevelCompletedEvent>();
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add(e));
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);

        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<PlayerController>() is not null, 600), "the game scene never showed a level");
        var ui = GameObject.FindFirstObjectOfType<UIController>()!;
        Assert.True(ui.startPanel.GameObject.ActiveInHierarchy);
        Assert.True(_host.RunUntil(() => !ui.startPanel.GameObject.ActiveInHierarchy, 120), "the bot did not start the run");
        Assert.True(_host.RunUntil(() => completed.Count == 1, 3000), "the first level was not completed");

        Assert.Equal(0, completed[0].LevelIndex);
        Assert.True(completed[0].Score > 0);
        Assert.True(ui.successPanel.GameObject.ActiveInHierarchy);
        Assert.True(_host.RunUntil(() => GameObject.FindFirstObjectOfType<RunProgressHud>()?.levelText.Text == "Level 2", 600), "Continue did not bring the next level");
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }
}
