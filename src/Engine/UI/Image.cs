using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>A rectangle filled with its colour, or with a texture tinted by it.</summary>
public sealed class Image : Graphic
{
    [SerializeField] private string _texture = string.Empty;

    /// <summary>
    /// Texture name resolved by the renderer, as for materials (a path under the assets folder without extension,
    /// or a built-in name, see <see cref="Rendering.TextureNames"/>); empty draws a plain rectangle.
    /// </summary>
    public string Texture
    {
        get => _texture;
        set => _texture = value ?? string.Empty;
    }
}
