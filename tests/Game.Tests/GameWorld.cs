using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Game.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.UI;
using Tinmarsh.Game.Unlockables;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Game.Tests;

/// <summary>
/// A whole game on the headless host, built in code: the modules, a game scene (input, interface and game
/// controllers) and level templates with a player, a canvas and whatever a test adds. The first level is loaded
/// and wired before <see cref="Create"/> returns.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public static readonly PlayerController.Configuration StandingPlayer = new()
    {
        MoveSpeed = 0f,
        Sensitivity = 1f,
        MaxSideOffset = 2f,
        FinishMoveSpeed = 0f,
        EmptyHandSpeed = 0f,
    };

    public static readonly ConeBehaviour.Configuration TestCones = new()
    {
        distanceZ = -1f,
        punchScaleAmount = 1.2f,
        punchScaleSpeed = 5f,
        jumpDistanceZ = 6f,
        jumpVariation = 0f,
        jumpPower = 1f,
        jumpCount = 1,
        jumpDuration = 0.5f,
        endJumpPower = 2f,
        endJumpCount = 1,
        endJumpDuration = 0.5f,
    };

    private GameWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameConfig Config { get; } = new();

    public ProgressDatabase Progress { get; } = new();

    public PrefabLevelDatabase Database { get; } = new();

    public PrefabLevelLoader Loader { get; } = new();

    public ProgressionManager Progression { get; } = new();

    public GameController Game { get; private set; } = null!;

    public UIController Ui { get; private set; } = null!;

    public InputController Input { get; private set; } = null!;

    /// <summary>Every price change, in order, with its sender.</summary>
    public List<(object Sender, ConePriceChangedEvent Change)> PriceChanges { get; } = [];

    public LevelBehaviour Level => Game.CurrentLevel!;

    public PlayerController Player => Level.player;

    public UpdateMoney Money => Player.playerMoney!;

    /// <summary>
    /// Boots the modules, builds the game scene and runs until the first level is wired and the player has had its
    /// first frame. <paramref name="addToLevel"/> adds track content to every level template.
    /// </summary>
    public static GameWorld Create(
        PlayerController.Configuration? player = null,
        ConeBehaviour.Configuration? cones = null,
        int levelCount = 1,
        IEnumerable<(int Start, int Final)>? unlockables = null,
        Action<LevelTemplate>? addToLevel = null,
        int seed = 0)
    {
        var world = new GameWorld(new HeadlessHost(seed));
        world.Host.SetScreenSize(1080, 1920);
        world.Config.Player = player ?? StandingPlayer;
        world.Config.Cones = cones ?? TestCones;
        world.Config.SellBand = new SellBandBehaviour.Configuration { bandSpeed = 0.5f };
        foreach (var (start, final) in unlockables ?? [])
        {
            world.Progress.Unlockables.Add(new Unlockable { startLevelIndex = start, finalLevelIndex = final });
        }

        var templates = new GameObject[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            var level = new LevelTemplate("Level_" + i);
            addToLevel?.Invoke(level);
            templates[i] = level.Root;
        }

        world.Database.Levels = templates;
        world.Boot();
        world.BuildGameScene();
        Assert.True(world.Host.RunUntil(() => world.Game.CurrentLevel.Exists() && world.Game.CurrentLevel.player.playerMoney.Exists(), 10), "the first level was not wired");
        return world;
    }

    /// <summary>The first press: the run starts.</summary>
    public void Press()
    {
        Host.Pointer.Press(540, 960);
        Host.Step();
    }

    /// <summary>A loose cone on the track of the current level.</summary>
    public ConeBehaviour SpawnCone(Vector3 position, int price = 0)
    {
        var cone = Fixtures.Cone(Level.Transform, "Loose cone", price);
        cone.Transform.Position = position;
        return cone;
    }

    /// <summary>Spawns loose cones at the hand one at a time until the chain holds <paramref name="length"/> cones.</summary>
    public List<ConeBehaviour> BuildChain(int length)
    {
        while (Player.Cones.Count < length)
        {
            var count = Player.Cones.Count;
            SpawnCone(Player.handTransform.Position);
            Assert.True(Host.RunUntil(() => Player.Cones.Count > count, 10), "a cone at the hand was not picked up");
        }

        // Let the trailing tweens settle the chain into its slots.
        Host.Step(30);
        return [.. Player.Cones];
    }

    /// <summary>A static trigger with <paramref name="tag"/> on the current level's track.</summary>
    public GameObject SpawnTrigger(string tag, Vector3 position, float size = 0.2f, string name = "Trigger")
    {
        var go = new GameObject(name, Level.Transform) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return go;
    }

    public ArmBehaviour SpawnArm(Vector3 position) => Fixtures.Arm(SpawnTrigger(Tags.Arm, position, name: "Arm"));

    public SellBandBehaviour SpawnSellBand(Vector3 position) => Fixtures.SellBand(SpawnTrigger(Tags.Sell, position, name: "Sell band"));

    /// <summary>
    /// Ends the world; a test in which any callback, listener or routine threw fails here, with what was logged,
    /// since the frame loop itself goes on after a throw.
    /// </summary>
    public void Dispose()
    {
        var thrown = Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message).ToList();
        Host.Dispose();
        Assert.True(thrown.Count == 0, "exceptions were logged:\n" + string.Join("\n", thrown));
    }

    private void Boot()
    {
        var bus = new EventBusConfigModule();
        SerializedField.Set(bus, "logEmit", false);
        var registry = new ModuleRegistry { modules = [bus, new LevelServiceLocator(), Database, Loader, Progression, Config, Progress] };
        Resources.Register("ModuleRegistry", registry);
        Bootstrapper.Bootstrap();
        EventBus<ConePriceChangedEvent>.AddListener((sender, e) => PriceChanges.Add((sender, e)));
    }

    private void BuildGameScene()
    {
        Input = new GameObject("Input").AddComponent<InputController>();
        Ui = Fixtures.GameUi();
        Game = new GameObject("Game").AddComponent<GameController>();
    }
}
