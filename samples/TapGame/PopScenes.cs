using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.UI;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.SplashScreen;

namespace TapGame;

/// <summary>The framework's splash with our title, then the play scene, where the framework's trigger asks for the first level.</summary>
public static class PopScenes
{
    public static readonly SceneBuildEntry[] BuildList =
    [
        new("Scenes/Splash", scene => SplashScene.Build(scene, Color.FromHex("#1E2A44"), logo =>
        {
            var title = logo.GameObject.AddComponent<TextLabel>();
            (title.Text, title.FontSize, title.Color) = ("Pop!", 220f, Color.FromHex("#FFD166"));
        })),
        new("Scenes/Play", _ =>
        {
            new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().ClearColor = Color.FromHex("#1E2A44");
            new GameObject("Levels").AddComponent<LoadFirstLevelOnInit>();
        }),
    ];
}
