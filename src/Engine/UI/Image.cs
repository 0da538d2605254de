using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>A rectangle filled with its colour, or with a texture tinted by it.</summary>
public sealed class Image : Graphic
{
    [SerializeField] private string _texture = string.Empty;
    [SerializeField] private RectTransform? _pictureFrame;

    /// <summary>
    /// Texture name resolved by the renderer, as for materials (a path under the assets folder without extension,
    /// or a built-in name, see <see cref="Rendering.TextureNames"/>); empty draws a plain rectangle.
    /// </summary>
    public string Texture
    {
        get => _texture;
        set => _texture = value ?? string.Empty;
    }

    /// <summary>
    /// When set, the texture is laid upright over this element's rectangle on screen (the image's own, or a
    /// parent's) and the image shows only the part of it under its own rectangle, unturned. Two images framed
    /// alike show one picture between them: a gauge can fill a picture, one colour of it giving way to another.
    /// </summary>
    public RectTransform? PictureFrame
    {
        get => _pictureFrame;
        set => _pictureFrame = value;
    }
}
