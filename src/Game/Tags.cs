/*
 * Holds the tags as constants, which lets them serve as case labels, as in the player's trigger
 * handler; the match is exact, including case.
 */
namespace Tinmarsh.Game;

/// <summary>The tags by which gameplay recognises what a cone or the player touched.</summary>
public static class Tags
{
    /// <summary>
    /// The player picks up such an object only if its ConeBehaviour is not yet picked.
    /// </summary>
    public const string Cone = "Cone";
    public const string Obstacle = "Obstacle";
    public const string Arm = "Arm";
    public const string Upgrade = "Upgrade";
    public const string Cream = "Cream";
    public const string Frosting = "Frosting";
    public const string Cherry = "Cherry";
    public const string Oreo = "Oreo";
    public const string Orange = "Orange";
    public const string Caramel = "Caramel";
    public const string SprinkleCandy = "SprinkleCandy";
    public const string Sell = "Sell";
    public const string End = "End";
    public const string Dog = "Dog";
    public const string EndIceCream = "EndIceCream";
    public const string Finish = "Finish";
    public const string MoneyStack = "MoneyStack";
}
