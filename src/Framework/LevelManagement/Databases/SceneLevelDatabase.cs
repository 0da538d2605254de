using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>The level scenes, in play order; the scene loader loads them by path.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneReference>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "SceneLevelDatabase";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/SceneLevelDatabase";

    [SerializeField]
    private SceneReference[] levels = [];

    /// <summary>The level scenes in play order, each by its path in the build list.</summary>
    public override SceneReference[] Levels
    {
        get => levels;
        // Stores the caller's array without copying or checking it; a null makes the next
        // LevelCount read throw.
        set => levels = value;
    }
}
