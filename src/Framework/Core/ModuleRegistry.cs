using Tinmarsh.Engine.Assets;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// The one asset that lists the modules of the running game; its order is the bootstrap order.
/// </summary>
/// <remarks>
/// <para>
/// A module's <c>Init</c> may use the singletons listed before it, never those after it (their <c>Instance</c> still
/// throws); <c>InitSecondPass</c> may use them all. The framework's own order, which a game's list extends, is
/// therefore: the <see cref="LevelServiceLocator"/>, then the level database, the level loader and the
/// <see cref="ProgressionManager"/> (they register with the locator), then the rest in any order.
/// </para>
/// <para>
/// Two framework modules need not be listed at all: a registry without an <see cref="EventBusConfigModule"/> gets
/// <see cref="EventBusConfigModule.Quiet"/>, and one with level modules but no locator gets a
/// <see cref="LevelServiceLocator"/>, both bootstrapped ahead of the list (<see cref="Defaults"/>). A game that lists
/// them keeps its own, where it lists them.
/// </para>
/// </remarks>
public sealed class ModuleRegistry : Asset
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "ModuleRegistry";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    /// <summary>The modules in authored order; every entry is expected to be set.</summary>
    public Module[] modules = [];

    /// <summary>
    /// The framework modules this registry does not list and that are not registered yet, in the order they are
    /// bootstrapped ahead of <see cref="modules"/>: the level service locator (only when a level module is listed),
    /// then a quiet event bus configuration.
    /// </summary>
    public List<Module> Defaults()
    {
        bool hasBusConfig = false, hasLocator = false, hasLevelModule = false;
        foreach (var module in modules)
        {
            hasBusConfig |= module is EventBusConfigModule;
            hasLocator |= module is LevelServiceLocator;
            hasLevelModule |= module is ILevelDatabase or ILevelLoader or ProgressionManager;
        }

        var defaults = new List<Module>(2);
        if (hasLevelModule && !hasLocator && !SingletonModule<LevelServiceLocator>.IsRegistered)
        {
            defaults.Add(new LevelServiceLocator());
        }

        if (!hasBusConfig && !SingletonModule<EventBusConfigModule>.IsRegistered)
        {
            defaults.Add(EventBusConfigModule.Quiet());
        }

        return defaults;
    }

    /// <summary>
    /// Called once per program start by <see cref="Bootstrapper.Bootstrap"/>: the <see cref="Defaults"/>, then the
    /// list; the first pass completes before the second begins.
    /// </summary>
    internal void Bootstrap()
    {
        var defaults = Defaults();
        foreach (var module in defaults)
        {
            module.Bootstrap();
        }

        foreach (var module in modules)
        {
            module.Bootstrap();
        }

        foreach (var module in defaults)
        {
            module.BootstrapSecondPass();
        }

        foreach (var module in modules)
        {
            module.BootstrapSecondPass();
        }
    }
}
