using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Orrery.Common.SplashScreen;

/// <summary>
/// Builds a splash scene for any game: a camera, a canvas with a full-screen background, and a logo that fades in
/// and out under the splash sequence (timings, start-up objects and the next scene come from the registered
/// <c>SplashScreenConfigModule</c>). The game draws its own logo inside the rect it is handed.
/// </summary>
/// <remarks>
/// The module is a data file the registry lists, for example <c>Assets/Resources/Modules/Splash.json</c> holding
/// <c>{ "$type": "SplashScreenConfigModule", "waitDuration": 1 }</c> and <c>ModuleRegistry.json</c> holding
/// <c>{ "$type": "ModuleRegistry", "modules": ["Modules/Splash"] }</c>; without one the splash logs that none is
/// registered and stays on screen.
/// </remarks>
/// <example>
/// <code>
/// SceneManager.SetBuildList([
///     new SceneBuildEntry("Scenes/Splash", scene => SplashScene.Build(scene, Color.FromHex("#20304A"), logo =>
///         logo.GameObject.AddComponent&lt;TextLabel&gt;().Text = "My game")),
///     new SceneBuildEntry("Scenes/Game", BuildGame),
/// ]);
/// </code>
/// </example>
public static class SplashScene
{
    /// <summary>
    /// Fills <paramref name="scene"/> (the scene being built) with the splash: a main camera cleared to
    /// <paramref name="background"/>, a screen canvas whose stretched "Background" image has that colour, a stretched
    /// "Logo" rect whose canvas group starts hidden, <paramref name="drawLogo"/> to fill it, then the controller that
    /// runs the sequence from its first frame. Returns the logo's canvas group.
    /// </summary>
    public static CanvasGroup Build(Scene scene, Color background, Action<RectTransform> drawLogo)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawLogo);
        var cameraObject = new GameObject("Splash camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = background;

        var canvasObject = new GameObject("Splash canvas");
        canvasObject.AddComponent<Canvas>();
        var back = Stretch(canvasObject.Transform, "Background");
        back.GameObject.AddComponent<Image>().Color = background;
        var logo = Stretch(canvasObject.Transform, "Logo");
        var group = logo.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        drawLogo(logo);

        var controller = canvasObject.AddComponent<SplashScreenController>();
        controller.Logo = group;
        return group;
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
