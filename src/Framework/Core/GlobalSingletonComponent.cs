using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// A component with one instance for the whole run: it survives scene loads, and a later copy destroys itself as
/// soon as it is created.
/// </summary>
public abstract class GlobalSingletonComponent<T> : Component
    where T : GlobalSingletonComponent<T>, new()
{
    /// <summary>The same look-up as the scene singleton's: cached, found in the loaded scenes, or created.</summary>
    public static T? Instance => SingletonComponentRegistry<T>.Resolve();

    /// <summary>
    /// Called when the component is created. Subclasses call this first and stop when the component no longer
    /// exists afterwards: it was a duplicate and has been destroyed.
    /// </summary>
    protected override void Awake()
    {
        var cached = SingletonComponentRegistry<T>.Cached;
        if (cached.Exists() && !ReferenceEquals(cached, this))
        {
            Log.Warning(SingletonComponentRegistry<T>.FormattedTypeName + " (base): a duplicate on '" + GameObject.Name
                + "' is destroyed; the instance on '" + cached.GameObject.Name + "' stays.");
            DestroyImmediate(this);
            return;
        }

        var instance = Instance;
        if (instance.Exists())
        {
            DontDestroyOnLoad(instance.GameObject);
        }
    }
}
