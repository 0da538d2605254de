/*
 * Checks how LevelServiceLocator keeps a module registry to one level database, one loader and one
 * progression manager. Each test fills a ModuleRegistry, stores it in Resources as
 * "ModuleRegistry" and runs Bootstrapper.Bootstrap, which either throws or leaves the modules
 * registered with the locator. The later tests then call the locator's register methods by hand to
 * reach its answers to a rival, a repeat and a destroyed module. The order of modules counts,
 * because a database placed before the locator stops the bootstrap.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Databases;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Tinmarsh.Orrery.Common.Tests.LevelManagement;

public sealed class LevelServiceLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every run
    /// starts on its own host and Dispose tears it down afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds a factory, not ready modules: theory data is read before the test instance
    /// and its host exist, and the factory runs inside the test body.
    /// </summary>
    public static TheoryData<string, Func<Module[]>, string> WrongRegistries => new()
    {
        { "two databases", () => [new LevelServiceLocator(), new PrefabLevelDatabase(), new SceneLevelDatabase()],
            "LevelServiceLocator: Multiple level databases detected! Check the module registry and make sure there is only one level database registered." },
        { "two loaders", () => [new LevelServiceLocator(), new PrefabLevelLoader(), new SceneLevelLoader()],
            "LevelServiceLocator: Multiple level loaders detected! Check the module registry and make sure there is only one level loader registered." },
        { "two progression managers", () => [new LevelServiceLocator(), new ProgressionManager(), new ProgressionManager()],
            "An instance of ProgressionManager was already registered! Make sure you have only one of it registered on the ModuleRegistry." },
        { "a database before the locator", () => [new PrefabLevelDatabase(), new LevelServiceLocator()],
            SingletonModule<LevelServiceLocator>.NoInstanceExceptionMessage },
    };

    [Theory]
    [MemberData(nameof(WrongRegistries))]
    public void AWronglyFilledRegistryStopsTheBootstrap(string name, Func<Module[]> modules, string message)
    {
        // The event bus settings go first and the row's modules follow in the order given, which
        // is what the row with a database before the locator relies on.
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), .. modules()] });
        var error = Assert.Throws<OrreryCommonException>(Bootstrapper.Bootstrap);
        // The row's name is passed as the failure text, so a mismatch tells which registry was at
        // fault.
        Assert.True(message == error.Message, name);
    }

    [Fact]
    public void AnotherProgressionManagerRegisteringWithTheLocatorIsRefused()
    {
        var locator = new LevelServiceLocator();
        var manager = new ProgressionManager();
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), locator, manager] });
        Bootstrapper.Bootstrap();

        // Two managers in one registry already fail with the "already registered" message, so the
        // locator's own check is reached by a direct call after the bootstrap.
        var error = Assert.Throws<OrreryCommonException>(() => locator.RegisterActiveProgressionManager(new ProgressionManager()));

        Assert.Equal("LevelServiceLocator: Multiple progression managers detected! Check the module registry and make sure there is only one progression manager registered.", error.Message);
        Assert.Same(manager, locator.ActiveProgressionManager);
    }

    [Fact]
    public void TheSameModuleRegisteringAgainIsIgnoredWithAWarning()
    {
        var locator = new LevelServiceLocator();
        var loader = new PrefabLevelLoader();
        var database = new PrefabLevelDatabase { Levels = [GameObject.CreateTemplateRoot("L")] };
        var manager = new ProgressionManager();
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), locator, database, loader, manager] });
        Bootstrapper.Bootstrap();

        // The bootstrap has already made these three active, so each call here is a repeat and
        // must end in a warning instead of the exception a different instance gets.
        locator.RegisterActiveLoader(loader);
        locator.RegisterActiveDatabase(database);
        locator.RegisterActiveProgressionManager(manager);

        Assert.Same(loader, locator.ActiveLoader);
        Assert.Same(database, locator.ActiveDatabase);
        Assert.Same(manager, locator.ActiveProgressionManager);
        Assert.Contains(new LogEntry(LogLevel.Warning, "LevelServiceLocator: The same level loader is trying to register itself again. Ignoring."), _host.LogCapture.Entries);
        Assert.Contains(new LogEntry(LogLevel.Warning, "LevelServiceLocator: The same level database is trying to register itself again. Ignoring."), _host.LogCapture.Entries);
        Assert.Contains(new LogEntry(LogLevel.Warning, "LevelServiceLocator: The same progression manager is trying to register itself again. Ignoring."), _host.LogCapture.Entries);
    }

    [Fact]
    public void ADestroyedProgressionManagerCountsAsAbsent()
    {
        var locator = new LevelServiceLocator();
        var first = new ProgressionManager();
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), locator, first] });
        Bootstrapper.Bootstrap();
        // The locator still holds a reference to the destroyed manager, so a plain null check
        // would not see it as gone and the second registration would be refused.
        EngineObject.DestroyImmediate(first);

        var second = new ProgressionManager();
        locator.RegisterActiveProgressionManager(second);
        Assert.Same(second, locator.ActiveProgressionManager);
    }
}
