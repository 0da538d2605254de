/*
 * Tests scene loading and unloading with hand-written examples: when asynchronous work completes,
 * which scene an object belongs to, when Awake runs and what a failing builder leaves behind. The
 * constructor sets a build list of two small scenes on a headless host, and some tests replace it
 * with their own. Objects made by builders are found again by name. Plain loads take effect at
 * once, while asynchronous loads and unloads need the host to step before their results are
 * checked.
 */
using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// The order fixes the build indices used below: 0 is the splash scene with "Logo", 1 the game
    /// scene with "Camera". SetBuildList replaces the whole list.
    /// </summary>
    public SceneTests() =>
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Splash", s => new GameObject("Logo")),
            new SceneBuildEntry("Scenes/Game", s => new GameObject("Camera").AddComponent<Probe>()),
        ]);

    public void Dispose() => _host.Dispose();

    /// <summary>Looks for the camera in its Awake: the whole scene must exist before any Awake runs.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static because the builder creates the component and the test holds no reference to it.
        /// What it records is whether an object named "Logo" was found.
        /// </summary>
        public static bool SawLogoInAwake;

        protected override void Awake() => SawLogoInAwake = GameObject.Find("Logo") is not null;
    }

    private sealed class Waiter : Component
    {
    }

    [Fact]
    public void AnAdditiveAsynchronousLoadCompletesOnALaterFrameAndItsCallbackRunsBeforeWaitingRoutines()
    {
        SceneManager.LoadScene(0);
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var op = SceneManager.LoadSceneAsync("Scenes/Game", LoadSceneMode.Additive)!;
        op.Completed += _ => _events.Add($"completed@{Time.FrameCount}");
        waiter.StartRoutine(Wait(op));
        // Nothing may be built at the request itself, so the camera must still be missing.
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("Camera"));

        _host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("Camera"));
        Assert.NotNull(GameObject.Find("Logo"));
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load does not take over the active scene.
        Assert.Equal("Scenes/Splash", SceneManager.GetActiveScene().Path);

        // The callback runs on the frame that completes the load, but the waiting routine resumes
        // one frame later, hence the second step.
        _host.Step();
        Assert.Equal(["completed@1", "resumed@2"], _events);

        IEnumerator Wait(AsyncOperation operation)
        {
            yield return operation;
            _events.Add($"resumed@{Time.FrameCount}");
        }
    }

    [Fact]
    public void ASingleLoadUnloadsTheOthersButNotThePersistentScene()
    {
        SceneManager.LoadScene(0);
        var logo = GameObject.Find("Logo")!;
        var keeper = new GameObject("Keeper");
        // Moves the object out of the splash scene, which the single load is about to unload.
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("Scenes/Game");

        Assert.False(logo.Exists());
        Assert.True(keeper.Exists());
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);
        // The count leaves out the persistent scene, which is still there holding the keeper.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void AwakeOfASceneObjectSeesTheWholeScene()
    {
        // The value outlasts a test, so a true left by an earlier one would let this test pass
        // without proving anything.
        Probe.SawLogoInAwake = false;
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Both", s =>
            {
                // The camera is made before the logo on purpose: an Awake run as soon as the
                // component is added would find no logo.
                new GameObject("Camera").AddComponent<Probe>();
                new GameObject("Logo");
            }),
        ]);

        SceneManager.LoadScene(0);
        Assert.True(Probe.SawLogoInAwake);
    }

    [Fact]
    public void ACopyUnderAParentJoinsThatParentsSceneRatherThanTheActiveOne()
    {
        var splash = SceneManager.LoadScene(0)!;
        var game = SceneManager.LoadScene(1, LoadSceneMode.Additive)!;
        // With the game scene active and the parent in the splash scene, the two possible answers
        // differ; the template itself belongs to no scene.
        SceneManager.SetActiveScene(game);
        var logo = GameObject.Find("Logo")!;

        var copy = EngineObject.Instantiate(GameObject.CreateTemplateRoot("Badge"), logo.Transform);
        Assert.Same(splash, copy.Scene);

        // So it goes with its scene.
        SceneManager.UnloadSceneAsync(splash);
        _host.Step();
        Assert.False(copy.Exists());
    }

    [Fact]
    public void UnloadingASceneDestroysItsObjectsOnALaterFrame()
    {
        var scene = SceneManager.LoadScene(0)!;
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        var logo = GameObject.Find("Logo")!;

        Assert.Same(scene, SceneManager.GetSceneByPath(scene.Path));
        var op = SceneManager.UnloadSceneAsync(scene)!;
        // The request alone destroys nothing; objects live until the next frame.
        Assert.True(logo.Exists());
        _host.Step();
        Assert.True(op.IsDone);
        Assert.False(logo.Exists());
        Assert.False(scene.IsLoaded);
        Assert.Null(SceneManager.GetSceneByPath(scene.Path));
        Assert.Equal("Scenes/Game", SceneManager.GetSceneByPath("Scenes/Game")?.Path);
        // The splash scene was active, so unloading it must hand that role to the remaining scene.
        Assert.Equal("Scenes/Game", SceneManager.GetActiveScene().Path);
    }

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndItsSceneKeepsWhatItMadeWhileLaterObjectsGoToTheActiveScene()
    {
        var menu = SceneManager.LoadScene(0)!;
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Splash", s => new GameObject("Logo")),
            new SceneBuildEntry("Scenes/Broken", s =>
            {
                new GameObject("Half");
                throw new InvalidOperationException("builder broke");
            }),
        ]);

        // A throwing builder still yields a loaded scene rather than null, so what it made before
        // the exception has an owner.
        var broken = SceneManager.LoadScene(1, LoadSceneMode.Additive)!;
        var after = new GameObject("After");

        Assert.Contains(_host.LogCapture.Messages(LogLevel.Exception), m => m.Contains("builder broke", StringComparison.Ordinal));
        Assert.True(broken.IsLoaded);
        Assert.Same(broken, GameObject.Find("Half")!.Scene);
        // While a builder runs, new objects go to its scene. That must end even when it throws, or
        // this object would land in the broken scene instead of the active one.
        Assert.Same(menu, after.Scene);
    }
}
