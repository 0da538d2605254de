using System.Collections.Concurrent;
using System.Reflection;

namespace Tinmarsh.Engine.Core;

/// <summary>The per-frame hooks a component type overrides; worked out once per type.</summary>
internal readonly struct CallbackMask
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    private CallbackMask(CallbackKinds kinds) => Kinds = kinds;

    public CallbackKinds Kinds { get; }

    public bool Has(CallbackKinds kind) => (Kinds & kind) != 0;

    public static CallbackMask For(Type type) => Cache.GetOrAdd(type, static t => new CallbackMask(Compute(t)));

    private static CallbackKinds Compute(Type type)
    {
        var kinds = CallbackKinds.None;
        if (Overrides(type, "FixedUpdate"))
        {
            kinds |= CallbackKinds.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            kinds |= CallbackKinds.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            kinds |= CallbackKinds.LateUpdate;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
