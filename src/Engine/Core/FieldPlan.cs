using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tinmarsh.Engine.Core;

/// <summary>
/// The serialised fields of a type (public instance fields not marked <see cref="NonSerializedAttribute"/>, and
/// fields marked <see cref="SerializeFieldAttribute"/>, base classes included), worked out once per type.
/// </summary>
internal sealed class FieldPlan
{
    private static readonly ConcurrentDictionary<Type, FieldPlan> Cache = new();

    private readonly Type _type;
    private readonly bool _constructible;

    private FieldPlan(Type type, FieldInfo[] fields)
    {
        _type = type;
        Fields = fields;
        _constructible = type.IsValueType
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    public FieldInfo[] Fields { get; }

    public static FieldPlan For(Type type) => Cache.GetOrAdd(type, static t => new FieldPlan(t, Collect(t)));

    /// <summary>
    /// A new instance as its parameterless constructor leaves it, so that the fields a copy does not take over
    /// (non-serialised lists, caches, callbacks) hold what a freshly made object holds. A class without such a
    /// constructor starts with every field at its default.
    /// </summary>
    public object CreateFresh() =>
        _constructible ? Activator.CreateInstance(_type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(_type);

    /// <summary>
    /// True for values a copy takes over whole: primitives, enums, text, and read-only structs (a colour), whose
    /// state may sit in fields no plan lists, such as a record struct's property backing fields.
    /// </summary>
    public static bool IsCopiedByValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || (type.IsValueType && type.IsDefined(typeof(IsReadOnlyAttribute), inherit: false));

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType)
        {
            chain.Push(t);
        }

        // Base classes first, so that a plan reads in declaration order.
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null)
                {
                    continue;
                }

                var serialised = (f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) || f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                if (serialised && f.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    internal static bool IsListType(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    internal static bool IsDictionaryType(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    internal static bool IsSerializableRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && !type.IsArray && !typeof(IEnumerable).IsAssignableFrom(type)
        && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false));
}
