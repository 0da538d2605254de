using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>The cached instance of one singleton component type, and the look-up both singleton bases share.</summary>
internal static class SingletonComponentRegistry<T>
    where T : Component, new()
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();

    private static readonly string LogPrefix = FormattedTypeName + " (base): ";

    private static T? s_instance;

    static SingletonComponentRegistry() => EngineState.RegisterReset(static () => s_instance = null);

    public static T? Cached => s_instance;

    /// <summary>
    /// None once quitting has begun; else the cached instance while it exists; else the first one in the loaded
    /// scenes; else a new object named after the type.
    /// </summary>
    public static T? Resolve()
    {
        if (Application.IsQuitting)
        {
            Log.Warning(LogPrefix + "the application is quitting, so no instance is returned.");
            return null;
        }

        if (s_instance.Exists())
        {
            return s_instance;
        }

        var found = GameObject.FindObjectsOfType<T>();
        if (found.Count > 0)
        {
            if (found.Count > 1)
            {
                Log.Error($"{LogPrefix}{found.Count} instances found in the loaded scenes; using the one on '{found[0].GameObject.Name}'. Make sure there is only one.");
            }

            s_instance = found[0];
            return s_instance;
        }

        var created = new GameObject(FormattedTypeName).AddComponent<T>();
        s_instance = created;
        Log.Info(LogPrefix + "no instance found in the loaded scenes; created the game object '" + FormattedTypeName + "' with one.");
        return created;
    }
}
