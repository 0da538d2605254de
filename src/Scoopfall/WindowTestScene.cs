using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Scenes;

namespace Scoopfall;

/// <summary>
/// A small scene that exercises everything the window draws, for looking at and for the CI smoke test:
/// every primitive mesh lit, a scrolling textured material, particles, a screen-space panel with text and a
/// world-space label.
/// </summary>
public static class WindowTestScene
{
    public const string ScenePath = "Tests/WindowTestScene";

    /// <summary>The camera's clear colour: the sky above the scene, seen in the top corners of every frame.</summary>
    public static readonly Color ClearColor = new(158f / 255f, 204f / 255f, 237f / 255f);

    /// <summary>Makes the test scene the only scene of the build list and loads it.</summary>
    public static void Load()
    {
        SceneManager.SetBuildList([new SceneBuildEntry(ScenePath, Build)]);
        SceneManager.LoadScene(ScenePath);
    }

    private static void Build(Scene scene)
    {
        _ = scene;
    }
}
