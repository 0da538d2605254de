using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.SplashScreen;

/// <summary>The splash scene's timings, the objects it creates once the logo is shown, and the scene it loads next.</summary>
/// <remarks>The framework's own; its settings are a module file of the game.</remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
internal sealed class SplashScreenConfigModule : SingletonModule<SplashScreenConfigModule>
{
    public const string TypeName = "SplashScreenConfigModule";
    public const string MenuName = "Tinmarsh/SplashScreenConfigModule";

    [SerializeField]
    private float fadeInDuration = 0.5f;

    [SerializeField]
    private float waitDuration = 2f;

    [SerializeField]
    private float fadeOutDuration = 0.5f;

    [SerializeField]
    private Ease fadeInEase = Ease.Linear;

    [SerializeField]
    private Ease fadeOutEase = Ease.Linear;

    [SerializeField]
    private GameObject[] prefabsToInstantiateAfterFadeIn = [];

    [SerializeField]
    private bool loadNextScene = true;

    [SerializeField]
    private SceneReference sceneToLoad;

    /// <summary>Seconds of the logo fade-in; never below 0.</summary>
    public float FadeInDuration
    {
        get => fadeInDuration;
        set => fadeInDuration = NotNegative(value);
    }

    /// <summary>Seconds the logo stays fully shown, counted from the end of the fade-in; never below 0.</summary>
    public float WaitDuration
    {
        get => waitDuration;
        set => waitDuration = NotNegative(value);
    }

    /// <summary>Seconds of the logo fade-out; never below 0.</summary>
    public float FadeOutDuration
    {
        get => fadeOutDuration;
        set => fadeOutDuration = NotNegative(value);
    }

    public Ease FadeInEase
    {
        get => fadeInEase;
        set => fadeInEase = value;
    }

    public Ease FadeOutEase
    {
        get => fadeOutEase;
        set => fadeOutEase = value;
    }

    /// <summary>Templates instantiated at the splash scene's root, in order, once the logo is fully shown.</summary>
    public GameObject[] PrefabsToInstantiateAfterFadeIn
    {
        get => prefabsToInstantiateAfterFadeIn;
        set => prefabsToInstantiateAfterFadeIn = value;
    }

    /// <summary>True: the scene at build index 1 is loaded; false: <see cref="SceneToLoad"/>.</summary>
    public bool LoadNextScene
    {
        get => loadNextScene;
        set => loadNextScene = value;
    }

    public SceneReference SceneToLoad
    {
        get => sceneToLoad;
        set => sceneToLoad = value;
    }

    /// <summary>Data files obey the same minimum of 0 as the properties.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        fadeInDuration = NotNegative(fadeInDuration);
        waitDuration = NotNegative(waitDuration);
        fadeOutDuration = NotNegative(fadeOutDuration);
    }

    private static float NotNegative(float seconds) => seconds > 0f ? seconds : 0f;
}
