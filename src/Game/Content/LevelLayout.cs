using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Game.Content;

/// <summary>
/// A level as data: the track length up to the finish line, the number of customers waiting past it, and what
/// stands where. <see cref="LevelBuilder"/> turns it into the level template the level database lists.
/// </summary>
public sealed class LevelLayout : Asset
{
    public const string TypeName = "LevelLayout";
    public const string MenuName = Core.Constants.MenuPrefix + "/" + TypeName;

    /// <summary>Distance from the start to the finish line.</summary>
    public float trackLength = 100f;

    /// <summary>Customer arms past the finish line; each takes one cone at full price.</summary>
    public int finishArms = 4;

    /// <summary>The name shown in the log and on the level root.</summary>
    public string title = string.Empty;

    public List<LevelPlacement> placements = [];
}
