using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// A component of which the loaded scenes hold one instance, reached through <see cref="Instance"/>. A second
/// instance is left alone; the instance ends with its scene.
/// </summary>
public abstract class SceneSingletonComponent<T> : Component
    where T : SceneSingletonComponent<T>, new()
{
    /// <summary>
    /// The instance: the cached one while it exists, else the first found in the loaded scenes, else a new one on a
    /// new object named after the type. None once the application has begun quitting.
    /// </summary>
    public static T? Instance => SingletonComponentRegistry<T>.Resolve();
}
