namespace Tinmarsh.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the persistent one) first.</summary>
    Single = 0,

    /// <summary>Adds the scene to those loaded.</summary>
    Additive = 1,
}
