namespace Tinmarsh.Game.Content;

/// <summary>What a level layout places on the track.</summary>
public enum PlacementKind
{
    /// <summary>Loose cones, <c>count</c> of them one behind the other.</summary>
    Cone = 0,
    CreamGate = 1,
    FrostingGate = 2,
    CherryGate = 3,
    OreoGate = 4,
    OrangeGate = 5,
    CaramelGate = 6,
    CandyGate = 7,
    UpgradeGate = 8,
    Barrier = 9,
    RollingPin = 10,
    Dog = 11,

    /// <summary>A customer's arm reaching into the lane; it takes one cone.</summary>
    Arm = 12,

    /// <summary>A sell band over the lane, carrying sold cones off the track.</summary>
    SellBand = 13,
}
