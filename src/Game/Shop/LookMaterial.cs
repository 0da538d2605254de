using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Shop;

/// <summary>What a look puts in place of one of the game's materials: a colour and, optionally, a texture.</summary>
[Serializable]
public sealed class LookMaterial
{
    public Color color = Color.White;

    /// <summary>Empty for the colour alone, a built-in texture, or a PNG under Assets/ by its path without .png.</summary>
    public string texture = string.Empty;
}
