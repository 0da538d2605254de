namespace Tinmarsh.Game.Shop;

/// <summary>What a look dresses: the hand, the cones, or the trail behind the chain. One look of each is worn at a time.</summary>
public enum LookSlot
{
    Hand,
    Cone,
    Trail,
}
