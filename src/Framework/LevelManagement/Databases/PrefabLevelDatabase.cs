using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>The level templates, in play order; the template loader instantiates them.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class PrefabLevelDatabase : LevelDatabase<PrefabLevelDatabase, GameObject>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "PrefabLevelDatabase";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = "Tinmarsh/PrefabLevelDatabase";

    /// <summary>
    /// Empty rather than null by default, so the base's init check logs a zero count instead of
    /// throwing.
    /// </summary>
    [SerializeField]
    private GameObject[] levels = [];

    /// <summary>
    /// The level templates in play order; an empty entry is refused by the loader when its turn comes.
    /// </summary>
    public override GameObject[] Levels
    {
        get => levels;
        set => levels = value;
    }
}
