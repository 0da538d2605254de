namespace Tinmarsh.Game.Shop;

/// <summary>A look of the hand: the materials of the hand's parts (skin, sleeve, cuff) it replaces.</summary>
public sealed class HandLook : MaterialLook
{
    public const string TypeName = "HandLook";

    public override LookSlot Slot => LookSlot.Hand;
}
