namespace Tinmarsh.Orrery.Common.Events;

/// <summary>
/// Something the player did that the game's designers count, such as a purchase: an id of colon-separated parts,
/// most general first ("shop:buy:Hands/GardenGlove"), and a value (the price). The analytics layers report it.
/// </summary>
public readonly record struct DesignEvent(string EventId, int Value);
