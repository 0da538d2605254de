/*
 * Checks the splash screen from the logo's fade-in to the loading of the following scene. The
 * config module is registered and bootstrapped first; loading the splash scene then builds the
 * logo and its controller, and stepping the host plays the sequence. One test sets all durations
 * to zero and records the order of events, another samples the logo's alpha on each frame and
 * compares the whole curve, and the last covers the limits and defaults of the config values.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.SplashScreen;

namespace Tinmarsh.Orrery.Common.Tests.SplashScreen;

public sealed class SplashScreenControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _order = [];

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, "Scenes/Game", "SplashScreenController: LoadNextScene is True. Will load scene at Scenes/Game")]
    [InlineData(false, "Scenes/Other", "SplashScreenController: LoadNextScene is False. Will load scene at Scenes/Other")]
    public void WithZeroDurationsTheLogoFadesTheObjectsAppearAndTheChosenSceneLoads(bool loadNextScene, string expectedScene, string expectedLine)
    {
        CanvasGroup? logo = null;
        var startup = GameObject.CreateTemplateRoot("Startup");
        startup.AddComponent<OrderProbe>();
        var config = new SplashScreenConfigModule
        {
            FadeInDuration = 0,
            WaitDuration = 0,
            FadeOutDuration = 0,
            LoadNextScene = loadNextScene,
            SceneToLoad = new SceneReference("Scenes/Other"),
            PrefabsToInstantiateAfterFadeIn = [startup, startup],
        };
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), config] });
        Bootstrapper.Bootstrap();
        // The splash is at build index 0, Game at 1 and Other at 2. Game is thus the scene for
        // LoadNextScene, while Other is reached only through SceneToLoad.
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Splash", _ =>
            {
                var go = new GameObject("Logo");
                logo = go.AddComponent<CanvasGroup>();
                var controller = go.AddComponent<SplashScreenController>();
                // The logo has to be assigned while the scene is being built, before the
                // controller starts to fade it.
                SerializedField.Set(controller, "logo", logo);
            }),
            new SceneBuildEntry("Scenes/Game", _ => _order.Add("game scene built")),
            new SceneBuildEntry("Scenes/Other", _ => _order.Add("other scene built")),
        ]);
        // The callback is set only after the template has been built, so creating the template
        // adds nothing to _order. Each entry shows that the logo was fully visible and the scene
        // choice already logged when the startup object appeared; the template is listed twice in
        // the config, hence two entries.
        OrderProbe.Created = () => _order.Add($"startup object, logo alpha {logo!.Alpha}, line logged {_host.LogCapture.Contains(LogLevel.Info, expectedLine)}");
        SceneManager.LoadScene(0);

        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Path == expectedScene, 20));

        Assert.Equal(["startup object, logo alpha 1, line logged True", "startup object, logo alpha 1, line logged True", expectedScene == "Scenes/Game" ? "game scene built" : "other scene built"], _order);
        Assert.Equal(1, _host.LogCapture.Entries.Count(e => e == new LogEntry(LogLevel.Info, expectedLine)));
        Assert.Equal(1, SceneManager.SceneCount);
        // The logo and the startup objects belong to the splash scene and must disappear with it
        // when the chosen scene replaces it.
        Assert.True(logo!.IsDestroyed);
        Assert.Empty(GameObject.FindObjectsOfType<OrderProbe>());
    }

    [Fact]
    public void TheLogoFadesWithItsEasesStaysStrictlyLongerThanTheWaitAndBuildIndexOneLoadsWhereverTheSplashIs()
    {
        // An eighth of a second is exact in binary, so the frame times add up without rounding and
        // the frame counts below are reliable.
        _host.FrameDelta = 0.125f;
        CanvasGroup? logo = null;
        var config = new SplashScreenConfigModule
        {
            FadeInDuration = 1f,
            FadeInEase = Engine.Tweening.Ease.InQuad,
            WaitDuration = 0.5f,
            FadeOutDuration = 1f,
            FadeOutEase = Engine.Tweening.Ease.OutQuad,
        };
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [new EventBusConfigModule(), config] });
        Bootstrapper.Bootstrap();
        SceneManager.SetBuildList(
        [
            new SceneBuildEntry("Scenes/Other", _ => { }),
            new SceneBuildEntry("Scenes/Game", _ => { }),
            new SceneBuildEntry("Scenes/Splash", _ =>
            {
                var go = new GameObject("Logo");
                logo = go.AddComponent<CanvasGroup>();
                var controller = go.AddComponent<SplashScreenController>();
                SerializedField.Set(controller, "logo", logo);
            }),
        ]);
        SceneManager.LoadScene(2);

        var alphas = new List<float>();
        // The limit of 100 frames ends the loop if the splash never goes away; the comparison
        // below then fails instead of the test hanging.
        while (SceneManager.GetActiveScene().Path == "Scenes/Splash" && alphas.Count < 100)
        {
            _host.Step();
            // An alpha of -1 cannot come from a fade, so it marks the frame in which the logo was
            // destroyed.
            alphas.Add(logo!.IsDestroyed ? -1f : logo.Alpha);
        }

        // Frames of 1/8 s: eight frames in on the in-quad curve, the last of them fully shown; the wait of 0.5 s
        // ends only once the clock is past it, so five more frames at 1; eight out on the out-quad curve; then the
        // scene at build index 1 replaces the splash at index 2.
        var expected = Enumerable.Range(1, 8).Select(k => k * k / 64f)
            .Concat(Enumerable.Repeat(1f, 5))
            .Concat(Enumerable.Range(0, 8).Select(k => (7 - k) * (7 - k) / 64f))
            .Append(-1f);
        // The list has 8 + 5 + 8 + 1 = 22 entries. The fade-in runs from 1/64 up to 64/64, and the
        // fade-out from 49/64 down to 0.
        Assert.Equal(expected, alphas, (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal("Scenes/Game", SceneManager.GetActiveScene().Path);
    }

    [Fact]
    public void NegativeDurationsAreHeldAtZero()
    {
        // NaN needs care in the clamp, as Math.Max(0, NaN) returns NaN; the expected result is 0,
        // the same as for negative values.
        var config = new SplashScreenConfigModule { FadeInDuration = -1, WaitDuration = -2, FadeOutDuration = float.NaN };
        Assert.Equal((0f, 0f, 0f), (config.FadeInDuration, config.WaitDuration, config.FadeOutDuration));
        Assert.Equal((0.5f, 2f, 0.5f, true), (new SplashScreenConfigModule().FadeInDuration, new SplashScreenConfigModule().WaitDuration, new SplashScreenConfigModule().FadeOutDuration, new SplashScreenConfigModule().LoadNextScene));
    }

    private sealed class OrderProbe : Component
    {
        /// <summary>
        /// The callback is static because the probes are created by copying the template, so the
        /// test has no instance to attach it to beforehand. It outlives a test, so a test that
        /// counts probes must set its own.
        /// </summary>
        public static Action? Created { get; set; }

        protected override void Awake() => Created?.Invoke();
    }
}
