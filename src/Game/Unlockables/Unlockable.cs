using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Game.Unlockables;

/// <summary>A reward at the end of a range of levels; the end-of-level bar measures the way toward it.</summary>
public sealed class Unlockable : Asset
{
    public const string TypeName = "Unlockable";
    public const string MenuName = "Unlockable";

    /// <summary>A label for the people authoring the list; no code reads it.</summary>
    public string unlockableName = string.Empty;

    /// <summary>The level index the bar measures from.</summary>
    public int startLevelIndex;

    /// <summary>The level index the bar measures to; finishing it plays the confetti.</summary>
    public int finalLevelIndex;
}
