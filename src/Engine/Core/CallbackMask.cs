/*
 * Tests a component type for each per-frame hook by name and caches the flags by type, so later
 * components of that type cost one lookup.
 */
using System.Collections.Concurrent;

namespace Tinmarsh.Engine.Core;

/// <summary>The per-frame hooks a component type overrides; worked out once per type.</summary>
internal readonly struct CallbackMask
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    private CallbackMask(CallbackKinds kinds) => Kinds = kinds;

    public CallbackKinds Kinds { get; }

    /// <summary>
    /// True when any bit of kind is set, so None never matches.
    /// </summary>
    public bool Has(CallbackKinds kind) => (Kinds & kind) != 0;

    /// <summary>
    /// Racing threads may each run Compute for a new type, but all get the one stored mask.
    /// </summary>
    public static CallbackMask For(Type type) => Cache.GetOrAdd(type, static t => new CallbackMask(Compute(t)));

    private static CallbackKinds Compute(Type type)
    {
        var kinds = CallbackKinds.None;
        // These strings must follow any rename of Component's hooks; the compiler does not check
        // them.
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

    private static bool Overrides(Type type, string name) => HookOverrides.Overrides(type, name, Type.EmptyTypes);
}
