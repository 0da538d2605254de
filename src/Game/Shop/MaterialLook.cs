using System.Globalization;

namespace Tinmarsh.Game.Shop;

/// <summary>A look that puts its own materials in place of some of the game's, by the game's material names.</summary>
public abstract class MaterialLook : ShopItem
{
    /// <summary>Most materials one look replaces.</summary>
    public const int MaxMaterials = 16;

    /// <summary>
    /// From the name of a material under <c>Materials/</c> ("Skin", "Waffle") to what the look shows instead; the
    /// game's materials not named keep their looks.
    /// </summary>
    public Dictionary<string, LookMaterial> materials = new(StringComparer.Ordinal);

    protected override void Check()
    {
        if (materials is null)
        {
            throw new InvalidDataException("materials is null; give an object from material names to colours, such as {\"Skin\": {\"color\": \"#C0C0C0\"}}");
        }

        if (materials.Count > MaxMaterials)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"materials names {materials.Count} materials; a look replaces at most {MaxMaterials}"));
        }

        foreach (var (name, look) in materials)
        {
            if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || name.StartsWith('/') || name.EndsWith('/') || name.Contains('\\'))
            {
                throw new InvalidDataException($"materials names \"{name}\", which is no material's name; name each by its file under Materials/ without .json, such as \"Skin\"");
            }

            if (look is null)
            {
                throw new InvalidDataException($"materials.{name} is null; give it a colour, such as {{\"color\": \"#C0C0C0\"}}");
            }
        }
    }
}
