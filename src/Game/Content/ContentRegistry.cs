using System.Globalization;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game.Worlds;

namespace Tinmarsh.Game.Content;

/// <summary>
/// Builds the game's content at start-up, before the modules are bootstrapped: reads the piece templates, builds one level template
/// per layout under <c>Levels/</c>, each dressed in its world from <c>Worlds/</c> (registered as <c>LevelTemplates/&lt;name&gt;</c>, where the level database's
/// file points), and the scene build list.
/// </summary>
public static class ContentRegistry
{
    public const string LayoutFolder = "Levels";
    public const string LevelTemplateFolder = "LevelTemplates";

    /// <summary>The templates of this program start (or of the last content reload); none before <see cref="Register"/>.</summary>
    public static ContentTemplates? Templates { get; internal set; }

    /// <summary>Called once per program start, ahead of the module bootstrap that reads the level database.</summary>
    [BeforeFirstSceneLoad(Order = -100)]
    public static void Register()
    {
        Resources.DeclareBuiltFolder(LevelTemplateFolder, LayoutFolder);
        var templates = new ContentTemplates();
        Templates = templates;
        var count = BuildLevels(templates);
        Shop.ShopCatalog.Load();
        Log.Info($"ContentRegistry: {count} level layouts built into level templates.");
        SceneManager.SetBuildList(GameScenes.BuildList());
    }

    /// <summary>Builds a level template from every layout and registers it where the level database points; returns how many.</summary>
    internal static int BuildLevels(ContentTemplates templates)
    {
        var layouts = Resources.LoadAll<LevelLayout>(LayoutFolder);
        var worlds = WorldCatalog.Load();
        foreach (var layout in layouts)
        {
            var name = layout.ResourcePath[(layout.ResourcePath.LastIndexOf('/') + 1)..];
            var world = WorldCatalog.For(worlds, name);
            if (world is not null && WorldDressing.ShapesAlong(world, LevelBuilder.ScenerySpan(layout)) is var shapes and > WorldDressing.MaxShapesPerLevel)
            {
                // A level within its own budget on a long track could still stand millions of props: refused before any is made.
                throw new AssetLoadException(string.Create(CultureInfo.InvariantCulture, $"{world.ResourcePath}.json, field 'props': along {LayoutFolder}/{name}.json (trackLength {layout.trackLength}) its props would stand {shapes} shapes; a level's scenery stands at most {WorldDressing.MaxShapesPerLevel}. Make sure the densities times the props' parts stay within it over the level's track: lower a density, use fewer parts, or shorten the track"));
            }

            var level = LevelBuilder.Build(layout, templates, name, world);
            Resources.Register(LevelTemplateFolder + "/" + name, new TemplateAsset(level));
        }

        return layouts.Length;
    }
}
