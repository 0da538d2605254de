namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// How textures are named. A texture is a string that the renderer resolves: a built-in procedural texture
/// named here, or else a path under the assets folder without extension ("Textures/belt" reads
/// Assets/Textures/belt.png). An empty name means no texture: the material's colour alone.
/// </summary>
public static class TextureNames
{
    /// <summary>Plain white; the same as no texture.</summary>
    public const string White = "white";

    /// <summary>A two-tone checkerboard of 8 × 8 squares.</summary>
    public const string Checker = "checker";

    /// <summary>Light and dark bands across v (its second texture coordinate), four per texture, for scrolling belts.</summary>
    public const string Stripes = "stripes";

    /// <summary>Dark bands across a light belt.</summary>
    public const string Belt = "belt";

    /// <summary>Round dots on a light ground.</summary>
    public const string Dots = "dots";

    /// <summary>The folder under the assets folder whose PNGs are textures.</summary>
    public const string Folder = "Textures";

    /// <summary>The textures the renderer makes itself, by name.</summary>
    public static readonly IReadOnlyList<string> BuiltIn = [White, Checker, Stripes, Belt, Dots];

    /// <summary>Whether <paramref name="name"/> is one of the built-in textures.</summary>
    public static bool IsBuiltIn(string name)
    {
        foreach (var builtIn in BuiltIn)
        {
            if (string.Equals(builtIn, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
