namespace Tinmarsh.Engine.Scenes;

/// <summary>Whether loading a scene replaces the loaded ones or joins them.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the persistent one) first.</summary>
    Single = 0,

    /// <summary>Adds the scene to those loaded.</summary>
    Additive = 1,
}
