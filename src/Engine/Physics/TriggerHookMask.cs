/*
 * Builds a type's mask by checking three method names, each with a single Collider parameter, and
 * caches it for later calls.
 */
using System.Collections.Concurrent;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>The trigger hooks each component type overrides, looked up by reflection once per type.</summary>
internal static class TriggerHookMask
{
    private static readonly ConcurrentDictionary<Type, TriggerHooks> Cache = new();
    private static readonly Type[] ColliderArgument = [typeof(Collider)];

    /// <summary>
    /// Threads racing on a new type may each run Compute; GetOrAdd keeps one of the equal results.
    /// </summary>
    public static TriggerHooks For(Type type) => Cache.GetOrAdd(type, static t => Compute(t));

    private static TriggerHooks Compute(Type type)
    {
        // Starting from Known keeps the mask of a type without hooks nonzero (8); overriding enter
        // and exit gives 8 + 1 + 4 = 13.
        var hooks = TriggerHooks.Known;
        if (Overrides(type, "OnTriggerEnter"))
        {
            hooks |= TriggerHooks.Enter;
        }

        if (Overrides(type, "OnTriggerStay"))
        {
            hooks |= TriggerHooks.Stay;
        }

        if (Overrides(type, "OnTriggerExit"))
        {
            hooks |= TriggerHooks.Exit;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name) => HookOverrides.Overrides(type, name, ColliderArgument);
}
