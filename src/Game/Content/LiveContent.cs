using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Content;

/// <summary>
/// Reads the content again while the game runs, for a designer editing the files: the piece templates, their
/// materials, every level layout (built into level templates again) and the modules (refilled in place, so
/// that <c>GameConfig.Instance</c> and the level database keep their identity and show the new values). All or
/// nothing: if any file cannot be used, nothing changes and the exception names that file. The templates it
/// replaces stay until <see cref="Resources.DestroyReplaced"/> is called, once the level built from them is gone.
/// </summary>
public static class LiveContent
{
    /// <exception cref="AssetLoadException">A file cannot be used; the content in play is unchanged.</exception>
    /// <exception cref="InvalidOperationException">A template or material the game needs is missing; the content in play is unchanged.</exception>
    public static void Reload()
    {
        ContentTemplates? templates = null;
        var levels = 0;
        Resources.Reload(
            () =>
            {
                // A layout removed since the last read takes its level template with it, as if the game started now.
                Resources.Unregister(ContentRegistry.LevelTemplateFolder);
                templates = new ContentTemplates();
                levels = ContentRegistry.BuildLevels(templates);

                // Every module is read before any is refilled, so that a bad one leaves them all as they were.
                var registry = Resources.LoadAll<ModuleRegistry>(string.Empty);
                var modules = registry.Length == 1 ? registry[0].modules : [];
                var fresh = new Asset[modules.Length];
                for (var i = 0; i < modules.Length; i++)
                {
                    fresh[i] = Resources.ReadAgain(modules[i]);
                }

                for (var i = 0; i < modules.Length; i++)
                {
                    Resources.Refill(modules[i], fresh[i]);

                    // The copy only carried the values over; the module in play holds them now.
                    EngineObject.DestroyImmediate(fresh[i]);
                }

                // Last, once nothing else can refuse the reload: the catalog in use changes only with the rest.
                Shop.ShopCatalog.Load();
            },
            keep: static asset => asset is Module or ModuleRegistry);
        ContentRegistry.Templates = templates;
        Log.Info($"LiveContent: content read again; {levels} level layouts built into level templates.");
    }
}
