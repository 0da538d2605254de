/*
 * Checks the order in which modules are registered and initialised, and the errors raised when one
 * is missing or listed twice. The small module classes at the end write each pass into the static
 * Trace, which the tests compare with an expected list. Most tests hand modules to the inherited
 * Bootstrap; others register assets with Resources and go through Utils, Bootstrapper or
 * Host.Boot. The constructor clears Trace, so each case starts with an empty list.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Core;

public sealed class BootstrapTests : FrameworkTest
{
    /// <summary>
    /// Static because the nested modules write to it without holding a reference to the test. The
    /// tests of one class run one after another in xUnit, so they do not mix their entries.
    /// </summary>
    private static readonly List<string> Trace = [];

    public BootstrapTests() => Trace.Clear();

    private const string LocatorMissing = "No instances of Locator is registered! Make sure you have an instance registered on the ModuleRegistry.";
    private const string LateMissing = "No instances of Late is registered! Make sure you have an instance registered on the ModuleRegistry.";

    /// <summary>
    /// Each row holds the module names, the expected message or null for success, and the expected
    /// trace. In the second row Database runs first and asks for a Locator that is not yet
    /// registered, so Recorder never starts. In the fourth the lookup waits for the second pass,
    /// when Late is registered, and succeeds.
    /// </summary>
    public static TheoryData<string[], string?, string[]> Orders => new()
    {
        { ["locator", "database", "recorder"], null, ["Locator.Init", "Database.Init", "Recorder.Init", "Locator.InitSecondPass", "Database.InitSecondPass", "Recorder.InitSecondPass"] },
        { ["database", "locator", "recorder"], LocatorMissing, ["Database.Init"] },
        { ["firstPassReader", "late"], LateMissing, ["FirstPassReader.Init"] },
        { ["secondPassReader", "late"], null, ["SecondPassReader.Init", "Late.Init", "SecondPassReader.InitSecondPass", "Late.InitSecondPass"] },
        { [], null, [] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Modules_run_in_list_order_first_pass_before_second_and_a_failure_stops_everything_after_it(string[] order, string? error, string[] expected)
    {
        var modules = order.Select(Make).ToArray();

        var thrown = Record.Exception(() => Bootstrap(modules));

        // Without an exception the left-hand value is null, which matches the rows whose error is
        // null.
        Assert.Equal(error, thrown?.Message);
        if (thrown is not null)
        {
            Assert.IsType<OrreryCommonException>(thrown);
        }

        Assert.Equal(expected, Trace);
    }

    [Fact]
    public void The_failing_module_stays_registered_but_those_after_it_do_not()
    {
        Assert.Throws<OrreryCommonException>(() => Bootstrap(new Database(), new Locator()));

        // Database threw inside its Init and is still found, so registration comes before Init and
        // is not undone by the failure.
        Assert.NotNull(Database.Instance);
        Assert.Equal(LocatorMissing, Assert.Throws<OrreryCommonException>(() => Locator.Instance).Message);
    }

    public static TheoryData<int, string?> ResourceCounts => new()
    {
        { 0, "No instances of ModuleRegistry found! Make sure an instance exists under the root of a Resources folder." },
        { 1, null },
        { 2, "Multiple instances of ModuleRegistry found! Make sure there is only one instance under the roots of all Resources folders combined." },
    };

    [Theory]
    [MemberData(nameof(ResourceCounts))]
    public void LoadSingleResource_returns_the_only_asset_and_names_the_type_otherwise(int count, string? error)
    {
        var registries = Enumerable.Range(0, count).Select(_ => new ModuleRegistry()).ToArray();
        for (var i = 0; i < count; i++)
        {
            // Different folders keep the paths apart, so that two registries can exist side by
            // side.
            Resources.Register($"Folder{i}/ModuleRegistry", registries[i]);
        }

        // An asset of another type, which must not be counted: with a count of 0 the search still
        // has to report that nothing was found.
        Resources.Register("Other/Locator", new Locator());

        ModuleRegistry? loaded = null;
        var thrown = Record.Exception(() => loaded = Utils.LoadSingleResource<ModuleRegistry>(""));

        Assert.Equal(error, thrown?.Message);
        // When the call throws, the assignment inside the lambda does not happen and loaded stays
        // null, as expected for counts of 0 and 2.
        Assert.Same(count == 1 ? registries[0] : null, loaded);
    }

    [Fact]
    public void A_missing_registry_bootstraps_nothing()
    {
        // No registry asset is registered in this test, so the search fails before any module can
        // run.
        var thrown = Assert.Throws<OrreryCommonException>(Bootstrapper.Bootstrap);

        Assert.StartsWith("No instances of ModuleRegistry found!", thrown.Message, StringComparison.Ordinal);
        Assert.Empty(Trace);
    }

    public static TheoryData<string> Duplicates => new() { "same asset twice", "two assets of one class" };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_singleton_listed_twice_fails_on_the_second_without_running_its_init(string how)
    {
        var first = new Locator();
        // Covers both ways to list a singleton twice: the same object again, or a second object of
        // the same class.
        var second = how == "same asset twice" ? first : new Locator();

        var thrown = Assert.Throws<OrreryCommonException>(() => Bootstrap(first, second));

        Assert.Equal("An instance of Locator was already registered! Make sure you have only one of it registered on the ModuleRegistry.", thrown.Message);
        Assert.Same(first, Locator.Instance);
        // A single entry shows that the second registration fails before Init is called, and the
        // first instance keeps its place.
        Assert.Equal(["Locator.Init"], Trace);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_and_a_new_one_may_register()
    {
        var first = new Locator();
        Bootstrap(first);
        EngineObject.DestroyImmediate(first);

        // The message is the same as for a module that was never registered.
        Assert.Equal(LocatorMissing, Assert.Throws<OrreryCommonException>(() => Locator.Instance).Message);

        var second = new Locator();
        Bootstrap(second);
        Assert.Same(second, Locator.Instance);
    }

    [Fact]
    public void The_engine_runs_the_bootstrap_at_start_up_and_a_new_host_forgets_the_registrations()
    {
        // Must be registered before the boot, which looks for the registry while it runs.
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new Locator(), new Recorder()] });

        // The test does not call Bootstrapper itself; passing its assembly is enough for the
        // engine to run it.
        Host.Boot(typeof(Bootstrapper).Assembly);

        Assert.Equal(["Locator.Init", "Recorder.Init", "Locator.InitSecondPass", "Recorder.InitSecondPass"], Trace);
        Assert.NotNull(Locator.Instance);

        // Locator was not destroyed, so it is the new host alone that makes the lookup fail.
        using var next = new HeadlessHost();
        Assert.Throws<OrreryCommonException>(() => Locator.Instance);
    }

    [Fact]
    public void Display_names_of_module_bases_are_those_of_the_concrete_class()
    {
        // Read through the generic base, the name must still be that of the type argument.
        Assert.Equal("Locator", SingletonModule<Locator>.FormattedTypeName);
        Assert.Equal("Recorder", MultiInstanceModule<Recorder>.FormattedTypeName);
    }

    /// <summary>
    /// Creates a new module for each name, so no instance is shared between cases. An unknown name
    /// throws, so a misspelt row fails instead of being skipped.
    /// </summary>
    private static Module Make(string name) => name switch
    {
        "locator" => new Locator(),
        "database" => new Database(),
        "recorder" => new Recorder(),
        "firstPassReader" => new FirstPassReader(),
        "secondPassReader" => new SecondPassReader(),
        "late" => new Late(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Stands for the level service locator, which others register with in their Init.</summary>
    private sealed class Locator : SingletonModule<Locator>
    {
        protected override void Init() => Trace.Add("Locator.Init");

        protected override void InitSecondPass() => Trace.Add("Locator.InitSecondPass");
    }

    /// <summary>Stands for a level database: it needs the locator in its Init.</summary>
    private sealed class Database : SingletonModule<Database>
    {
        protected override void Init()
        {
            // Traced before the lookup, so an Init that fails still leaves its entry, as the
            // second row of Orders expects.
            Trace.Add("Database.Init");
            _ = Locator.Instance;
        }

        protected override void InitSecondPass() => Trace.Add("Database.InitSecondPass");
    }

    private sealed class Recorder : MultiInstanceModule<Recorder>
    {
        protected override void Init() => Trace.Add("Recorder.Init");

        protected override void InitSecondPass() => Trace.Add("Recorder.InitSecondPass");
    }

    /// <summary>
    /// Looks Late up in the first pass, which fails when Late is listed after it.
    /// </summary>
    private sealed class FirstPassReader : SingletonModule<FirstPassReader>
    {
        protected override void Init()
        {
            Trace.Add("FirstPassReader.Init");
            _ = Late.Instance;
        }
    }

    private sealed class SecondPassReader : SingletonModule<SecondPassReader>
    {
        protected override void Init() => Trace.Add("SecondPassReader.Init");

        protected override void InitSecondPass()
        {
            // Here the lookup comes before the trace, so the entry appears only if Late was found.
            _ = Late.Instance;
            Trace.Add("SecondPassReader.InitSecondPass");
        }
    }

    private sealed class Late : SingletonModule<Late>
    {
        protected override void Init() => Trace.Add("Late.Init");

        protected override void InitSecondPass() => Trace.Add("Late.InitSecondPass");
    }
}
