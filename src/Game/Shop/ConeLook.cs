namespace Tinmarsh.Game.Shop;

/// <summary>A look of the cones: the materials of the cone models (waffle, cup, fancy cone and their scoops) it replaces.</summary>
public sealed class ConeLook : MaterialLook
{
    public const string TypeName = "ConeLook";

    public override LookSlot Slot => LookSlot.Cone;
}
