using System.Reflection;

namespace Tinmarsh.Engine.Core;

/// <summary>Whether a component type overrides one of <see cref="Component"/>'s hooks; asked once per type and hook.</summary>
internal static class HookOverrides
{
    public static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
