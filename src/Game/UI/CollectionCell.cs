using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>One reward's place on the screen.</summary>
public sealed class CollectionCell(RectTransform root, Image picture, TextLabel name, TextLabel level)
{
    public RectTransform Root { get; } = root;

    public Image Picture { get; } = picture;

    public TextLabel Name { get; } = name;

    public TextLabel Level { get; } = level;

    /// <summary>Whether the cell showed its reward unlocked when last filled.</summary>
    public bool Unlocked { get; set; }
}
