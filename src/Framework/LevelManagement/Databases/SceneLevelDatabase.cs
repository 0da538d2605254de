/*
 * Keeps the scene references in a serialised array, from which the base takes its level count and
 * index look-up.
 */
using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.LevelManagement.Databases;

/// <summary>The level scenes, in play order; the scene loader loads them by path.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneReference>
{
    public const string TypeName = "SceneLevelDatabase";
    public const string MenuName = "Tinmarsh/SceneLevelDatabase";

    [SerializeField]
    private SceneReference[] levels = [];

    public override SceneReference[] Levels
    {
        get => levels;
        // Stores the caller's array without copying or checking it; a null makes the next
        // LevelCount read throw.
        set => levels = value;
    }
}
