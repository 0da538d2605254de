using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game.Content;

/// <summary>
/// The piece templates a level is assembled from, read from the template files under <c>Templates/</c> (their
/// surfaces are the material files under <c>Materials/</c>). One instance per program start is enough: the files
/// are read once and kept by the resource store.
/// </summary>
public sealed class ContentTemplates
{
    public const string Folder = "Templates";

    internal ContentTemplates()
    {
        Cone = Load("Cone");
        FloatingText = Load("FloatingPrice");
        Player = Load("Player");
        var gates = new Dictionary<PlacementKind, GameObject>();
        foreach (var kind in GateKinds)
        {
            gates[kind] = Load("Gates/" + kind);
        }

        Gates = gates;
        Barrier = Load("Obstacles/Barrier");
        RollingPin = Load("Obstacles/RollingPin");
        Dog = Load("Dog");
        ArmLeft = Load("Arms/ArmLeft");
        ArmRight = Load("Arms/ArmRight");
        SellBandLeft = Load("SellBands/SellBandLeft");
        SellBandRight = Load("SellBands/SellBandRight");
        FinishLine = Load("FinishLine");
        MoneyStack = Load("MoneyStack");
        EndIceCream = Load("EndIceCream");
        Confetti = Load("Confetti");
        LevelCanvas = Load("LevelCanvas");
    }

    /// <summary>The placement kinds that are gates; each has its file <c>Templates/Gates/&lt;kind&gt;</c>.</summary>
    public static IReadOnlyList<PlacementKind> GateKinds { get; } =
    [
        PlacementKind.CreamGate, PlacementKind.FrostingGate, PlacementKind.CherryGate, PlacementKind.OreoGate,
        PlacementKind.OrangeGate, PlacementKind.CaramelGate, PlacementKind.CandyGate, PlacementKind.UpgradeGate,
    ];

    public GameObject Cone { get; }

    public GameObject FloatingText { get; }

    public GameObject Player { get; }

    public IReadOnlyDictionary<PlacementKind, GameObject> Gates { get; }

    public GameObject Barrier { get; }

    public GameObject RollingPin { get; }

    public GameObject Dog { get; }

    public GameObject ArmLeft { get; }

    public GameObject ArmRight { get; }

    public GameObject SellBandLeft { get; }

    public GameObject SellBandRight { get; }

    public GameObject FinishLine { get; }

    public GameObject MoneyStack { get; }

    /// <summary>The giant ice cream with its slots and, as its child "End trigger", the trigger that ends the run; the level builder sets how far in front that trigger stands.</summary>
    public GameObject EndIceCream { get; }

    public GameObject Confetti { get; }

    /// <summary>The run strip and the end-of-level gauge; the level builder names the player and finish line the strip follows.</summary>
    public GameObject LevelCanvas { get; }

    private static GameObject Load(string name) =>
        Resources.Load<TemplateAsset>(Folder + "/" + name)?.Root
        ?? throw new InvalidOperationException($"The template file '{Folder}/{name}.json' is missing from the resources folder.");
}
