using System.Collections.Concurrent;
using System.Reflection;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>The trigger hooks each component type overrides, looked up by reflection once per type.</summary>
internal static class TriggerHookMask
{
    private static readonly ConcurrentDictionary<Type, TriggerHooks> Cache = new();
    private static readonly Type[] ColliderArgument = [typeof(Collider)];

    public static TriggerHooks For(Type type) => Cache.GetOrAdd(type, static t => Compute(t));

    private static TriggerHooks Compute(Type type)
    {
        var hooks = TriggerHooks.Known;
        if (Overrides(type, nameof(Component.OnTriggerEnter)))
        {
            hooks |= TriggerHooks.Enter;
        }

        if (Overrides(type, nameof(Component.OnTriggerStay)))
        {
            hooks |= TriggerHooks.Stay;
        }

        if (Overrides(type, nameof(Component.OnTriggerExit)))
        {
            hooks |= TriggerHooks.Exit;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, ColliderArgument);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
