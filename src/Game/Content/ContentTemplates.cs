/*
 * Builds the piece templates that LevelBuilder later copies into levels. The constructor does all
 * the work: it makes the materials first, then the templates that use them, so a constructed
 * instance is ready to read. ContentRegistry creates one at start-up and LiveContent another on
 * each reload, and both pass it on to the level build.
 */
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game.Content;

/// <summary>Every template of the game's content, built once per program start from the shared materials.</summary>
public sealed class ContentTemplates
{
    internal ContentTemplates()
    {
        Materials = new ContentMaterials();
        var m = Materials;
        Cone = ConeTemplate.Build(m);
        FloatingText = PlayerTemplate.FloatingText();
        // Cone and FloatingText are passed in here, so both must be assigned before this line;
        // moved above them, it would pass null.
        Player = PlayerTemplate.Build(m, Cone, FloatingText);
        // LevelBuilder looks up here each placement kind that has no case of its own. A new kind
        // needs an entry here or a case there, or the lookup throws KeyNotFoundException.
        Gates = new Dictionary<PlacementKind, GameObject>
        {
            [PlacementKind.CreamGate] = TrackTemplates.Gate(m, Tags.Cream, "CREAM"),
            [PlacementKind.FrostingGate] = TrackTemplates.Gate(m, Tags.Frosting, "FROSTING"),
            [PlacementKind.CherryGate] = TrackTemplates.Gate(m, Tags.Cherry, "CHERRY"),
            [PlacementKind.OreoGate] = TrackTemplates.Gate(m, Tags.Oreo, "COOKIE"),
            [PlacementKind.OrangeGate] = TrackTemplates.Gate(m, Tags.Orange, "ORANGE"),
            [PlacementKind.CaramelGate] = TrackTemplates.Gate(m, Tags.Caramel, "CARAMEL"),
            [PlacementKind.CandyGate] = TrackTemplates.Gate(m, Tags.SprinkleCandy, "CANDY"),
            [PlacementKind.UpgradeGate] = TrackTemplates.Gate(m, Tags.Upgrade, "UPGRADE"),
        };
        Barrier = TrackTemplates.Barrier(m);
        RollingPin = TrackTemplates.RollingPin(m);
        Dog = TrackTemplates.Dog(m);
        // The side is -1 for left and 1 for right, matching the sign of x by which LevelBuilder
        // chooses between the two.
        ArmLeft = TrackTemplates.Arm(m, -1, "Customer arm left");
        ArmRight = TrackTemplates.Arm(m, 1, "Customer arm right");
        SellBandLeft = TrackTemplates.SellBand(m, -1);
        SellBandRight = TrackTemplates.SellBand(m, 1);
        FinishLine = TrackTemplates.FinishLine(m);
        MoneyStack = TrackTemplates.MoneyStack(m);
    }

    /// <summary>
    /// Internal because ContentMaterials is internal; a public property could not expose that type.
    /// </summary>
    internal ContentMaterials Materials { get; }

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
}
