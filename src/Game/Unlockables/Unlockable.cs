using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Unlockables;

/// <summary>A reward at the end of a range of levels; the end-of-level bar measures the way toward it.</summary>
public sealed class Unlockable : Asset
{
    public const string TypeName = "Unlockable";
    public const string MenuName = "Unlockable";

    /// <summary>The name the success panel gives the reward under its picture.</summary>
    public string unlockableName = string.Empty;

    /// <summary>The reward's picture in full colour (a texture name such as "Textures/Unlockables/mint-cup").</summary>
    public string picture = string.Empty;

    /// <summary>The same picture as a grey silhouette: what the success panel's bar has still to fill.</summary>
    public string silhouette = string.Empty;

    /// <summary>The level index the bar measures from.</summary>
    public int startLevelIndex;

    /// <summary>The level index the bar measures to; finishing it plays the confetti and unlocks the reward.</summary>
    public int finalLevelIndex;

    /// <summary>What the giant ice cream's scoop is made of once this flavour is the latest unlocked; none leaves the scoop as it is.</summary>
    public Material? scoopMaterial;
}
