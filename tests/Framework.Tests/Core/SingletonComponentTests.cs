/*
 * Checks how scene and global singletons are found, created, cached and ended, and how routines on
 * the two surrogates behave across scene loads. The private SceneThing and GlobalThing give the
 * generic base classes a concrete type to work on. Tests place components on game objects, read
 * Instance, and then look at object names, existence and the captured log. LoadScene adds an
 * unknown path to the build list before loading it, so a test can move between scenes by name
 * alone.
 */
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Core;

public sealed class SingletonComponentTests : FrameworkTest
{
    private const string Created = "SceneThing (base): no instance found in the loaded scenes; created the game object 'SceneThing' with one.";

    public static TheoryData<int, bool, string?, LogLevel?, string?> SceneLookups => new()
    {
        { 0, false, "SceneThing", LogLevel.Info, Created },
        { 1, false, "Placed 0", null, null },
        { 2, false, "Placed 0", LogLevel.Error, "SceneThing (base): 2 instances found in the loaded scenes; using the one on 'Placed 0'. Make sure there is only one." },
        { 1, true, null, LogLevel.Warning, "SceneThing (base): the application is quitting, so no instance is returned." },
    };

    [Theory]
    [MemberData(nameof(SceneLookups))]
    public void The_accessor_finds_the_placed_instance_or_creates_one_and_gives_none_while_quitting(
        int placed, bool quitting, string? objectName, LogLevel? level, string? line)
    {
        for (var i = 0; i < placed; i++)
        {
            new GameObject("Placed " + i).AddComponent<SceneThing>();
        }

        if (quitting)
        {
            Application.BeginQuitting();
        }

        var instance = SceneThing.Instance;

        Assert.Equal(objectName, instance?.GameObject.Name);
        // Compares the whole log, so a row without a level demands that the lookup logs nothing.
        Assert.Equal(level is null ? [] : [new LogEntry(level.Value, line!)], Logged.Entries);
        // With none placed, the lookup adds one. With two placed both remain, since the extra
        // instance is reported and not destroyed, and quitting creates nothing.
        Assert.Equal(placed + (placed == 0 ? 1 : 0), GameObject.FindObjectsOfType<SceneThing>().Count);
    }

    [Fact]
    public void The_cached_instance_is_returned_while_it_exists_and_looked_up_again_once_destroyed()
    {
        var first = SceneThing.Instance!;
        // Added while the first is cached, so it must not take over yet. It becomes the answer
        // only when the cached object has gone.
        new GameObject("Second").AddComponent<SceneThing>();

        Assert.Same(first, SceneThing.Instance);

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Equal("Second", SceneThing.Instance!.GameObject.Name);
        // One creation line in total: the lookup after the destruction found "Second" and had no
        // need to create another.
        Assert.Single(Logged.Entries, e => e.Message == Created);
    }

    [Fact]
    public void A_scene_singleton_ends_with_its_scene()
    {
        LoadScene("Game");
        var first = SceneThing.Instance!;

        LoadScene("Other");

        Assert.False(first.Exists());
        Assert.NotSame(first, SceneThing.Instance);
    }

    [Fact]
    public void A_global_singleton_survives_scene_loads_and_a_later_copy_destroys_itself_at_once()
    {
        LoadScene("Splash");
        var first = new GameObject("First").AddComponent<GlobalThing>();
        Assert.Same(SceneManager.PersistentScene, first.GameObject.Scene);

        LoadScene("Game");
        var copy = new GameObject("Copy").AddComponent<GlobalThing>();

        Assert.True(first.Exists());
        // The reference itself is not null, as AddComponent returned it. Exists is what tells a
        // destroyed component from a live one.
        Assert.False(copy.Exists());
        Assert.Same(first, GlobalThing.Instance);
        Assert.Equal(1, first.Awakened);
        Assert.Contains(Logged.Entries, e => e == new LogEntry(LogLevel.Warning, "GlobalThing (base): a duplicate on 'Copy' is destroyed; the instance on 'First' stays."));
    }

    [Fact]
    public void A_routine_on_the_global_surrogate_goes_on_across_a_scene_load()
    {
        LoadScene("Splash");
        var ticks = 0;
        GlobalMonoBehaviourSurrogate.Instance!.StartRoutine(Count());

        Host.Step(2);
        LoadScene("Game");
        Host.Step(3);

        // Five stepped frames plus one run outside them make 6, so the load between the steps
        // neither stopped nor restarted the routine.
        Assert.Equal(6, ticks);
        Assert.Equal("GlobalMonoBehaviourSurrogate", GlobalMonoBehaviourSurrogate.Instance!.GameObject.Name);

        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_on_the_scene_surrogate_stops_with_its_scene()
    {
        LoadScene("Game");
        var ticks = 0;
        SceneMonoBehaviourSurrogate.Instance!.StartRoutine(Count());

        Host.Step(2);
        LoadScene("Other");
        Host.Step(3);

        // The two steps before the load plus one run outside them make 3. The three steps in the
        // new scene add nothing.
        Assert.Equal(3, ticks);

        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    private static void LoadScene(string path)
    {
        // A negative index means the path is not in the build list. SetBuildList is given the
        // existing entries again along with the new one, so scenes added earlier stay loadable.
        if (SceneManager.GetBuildIndexByScenePath(path) < 0)
        {
            SceneManager.SetBuildList([.. SceneManager.BuildList, new SceneBuildEntry(path, static _ => { })]);
        }

        SceneManager.LoadScene(path);
    }

    private sealed class SceneThing : SceneSingletonComponent<SceneThing>
    {
    }

    private sealed class GlobalThing : GlobalSingletonComponent<GlobalThing>
    {
        public int Awakened { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            // On a duplicate, base.Awake destroys the component and then returns here, so set-up
            // after it must check that the component still exists.
            if (this.Exists())
            {
                Awakened++;
            }
        }
    }
}
