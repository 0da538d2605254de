/*
 * Checks what a module registry supplies by itself when a game's list leaves out the bus
 * configuration or the level locator. The tests either start modules through Bootstrap and look at
 * the registered singletons, or ask Defaults directly what would be added. Level modules call for
 * a locator, and an already listed or registered module is not replaced.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Orrery.Common.Tests.Core;

/// <summary>A game may leave the bus configuration and the locator out of its registry; the framework supplies them.</summary>
public sealed class ModuleDefaultsTests : FrameworkTest
{
    [Fact]
    public void A_registry_of_level_modules_alone_gets_a_locator_first_and_a_quiet_bus()
    {
        var database = new PrefabLevelDatabase { Levels = [GameObject.CreateTemplateRoot("L")] };
        var loader = new PrefabLevelLoader();
        var manager = new ProgressionManager();

        Bootstrap(database, loader, manager);

        var locator = LevelServiceLocator.Instance;
        Assert.Same(loader, locator.ActiveLoader);
        Assert.Same(database, locator.ActiveDatabase);
        Assert.Same(manager, locator.ActiveProgressionManager);
        // A listener that adds up the values shows that the supplied bus really delivers, not
        // merely that it exists.
        var heard = 0;
        EventBus<int>.AddListener((_, e) => heard += e);
        EventBus<int>.Emit(this, 3);
        Assert.Equal(3, heard);
        Assert.DoesNotContain(Logged.Messages(LogLevel.Info), static m => m.StartsWith("EventBus<", StringComparison.Ordinal));
        // The supplied configuration has each flag off, unlike a newly constructed
        // EventBusConfigModule, whose LogEmit is on.
        Assert.Equal((false, false, false, false), (EventBusConfigModule.Instance.LogEmit, EventBusConfigModule.Instance.LogArguments, EventBusConfigModule.Instance.LogAddListener, EventBusConfigModule.Instance.LogRemoveListener));
    }

    [Fact]
    public void Modules_the_registry_lists_are_kept_where_it_lists_them_and_nothing_is_added()
    {
        var bus = new EventBusConfigModule { LogEmit = true };
        var locator = new LevelServiceLocator();
        var registry = new ModuleRegistry { modules = [bus, locator, new PrefabLevelDatabase { Levels = [GameObject.CreateTemplateRoot("L")] }] };

        // The list has both the bus and the locator, so there is nothing to supply even though a
        // level database is present.
        Assert.Empty(registry.Defaults());
        Bootstrap(registry.modules);

        Assert.Same(bus, EventBusConfigModule.Instance);
        Assert.Same(locator, LevelServiceLocator.Instance);
        EventBus<int>.Emit(this, 1);
        // LogEmit on the listed bus shows in the log, which proves that this very configuration is
        // in force.
        Assert.Contains("EventBus<Int32>: Emitting to 0 listeners\n", Logged.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_registry_without_level_modules_gets_no_locator_and_a_registered_bus_is_not_replaced()
    {
        var bus = new EventBusConfigModule();
        Bootstrap(bus);

        // This registry lists no bus, but one is already registered from the Bootstrap above, and
        // without level modules no locator is needed.
        var later = new ModuleRegistry { modules = [new StartupConfigurator()] };

        Assert.Empty(later.Defaults());
        Assert.False(SingletonModule<LevelServiceLocator>.IsRegistered);
    }
}
