/*
 * Backs the inherited registration, level count and index look-up with a serialised array of
 * GameObject templates.
 */
using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>The level templates, in play order; the template loader instantiates them.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class PrefabLevelDatabase : LevelDatabase<PrefabLevelDatabase, GameObject>
{
    public const string TypeName = "PrefabLevelDatabase";
    public const string MenuName = "Tinmarsh/PrefabLevelDatabase";

    /// <summary>
    /// Empty rather than null by default, so the base's init check logs a zero count instead of
    /// throwing.
    /// </summary>
    [SerializeField]
    private GameObject[] levels = [];

    public override GameObject[] Levels
    {
        get => levels;
        set => levels = value;
    }
}
