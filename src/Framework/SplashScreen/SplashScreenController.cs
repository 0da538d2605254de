using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Orrery.Common.SplashScreen;

/// <summary>
/// The splash scene's sequence, run once from its first frame: the logo fades in, the start-up objects are created,
/// the logo stays, fades out, and the next scene replaces the splash scene.
/// </summary>
/// <remarks>The framework's own; <see cref="SplashScene.Build"/> adds it to a game's splash scene.</remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
[SuppressMessage("Style", "IDE0044:Add readonly modifier", Justification = "Serialised fields are filled from data files after construction.")]
internal sealed class SplashScreenController : Component
{
    [SerializeField]
    private CanvasGroup? logo;

    /// <summary>The logo's canvas group, wired by <see cref="SplashScene.Build"/> or by a scene file.</summary>
    internal CanvasGroup? Logo
    {
        get => logo;
        set => logo = value;
    }

    /// <summary>The settings, read at every use.</summary>
    private static SplashScreenConfigModule Config => SplashScreenConfigModule.Instance;

    /// <summary>Called once, on the component's first frame.</summary>
    protected override void Start() => StartRoutine(SplashRoutine());

    private IEnumerator SplashRoutine()
    {
        var group = logo!;
        group.Alpha = 0f;
        yield return Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, Config.FadeInDuration).SetEase(Config.FadeInEase).WaitForCompletion();

        // Fixed before the start-up objects are made, so the time they take counts toward the wait.
        var deadline = Time.RealtimeSinceStartup + Config.WaitDuration;
        var path = Config.LoadNextScene ? SceneManager.GetScenePathByBuildIndex(1) : Config.SceneToLoad.ScenePath;
        Log.Info($"SplashScreenController: LoadNextScene is {Config.LoadNextScene}. Will load scene at {path}");

        foreach (var template in Config.PrefabsToInstantiateAfterFadeIn)
        {
            EngineObject.Instantiate(template);
        }

        yield return new WaitUntil(() => Time.RealtimeSinceStartup > deadline);
        yield return Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, Config.FadeOutDuration).SetEase(Config.FadeOutEase).WaitForCompletion();
        SceneManager.LoadScene(path, LoadSceneMode.Single);
    }
}
