using System.Reflection;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// The classes a data file may name: concrete asset and component classes of the engine and of the assemblies
/// that reference it, by short name. Nothing outside this list can be created from a file, whatever it says.
/// </summary>
internal static class ContentTypes
{
    private static readonly string EngineAssemblyName = typeof(Asset).Assembly.GetName().Name!;
    private static readonly object Gate = new();
    private static Dictionary<string, Type?>? s_assets;
    private static Dictionary<string, Type?>? s_components;

    static ContentTypes() => AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => Invalidate();

    /// <summary>The asset class named <paramref name="shortName"/>; null when none, or when two of our classes share the name.</summary>
    public static Type? FindAsset(string shortName, out bool ambiguous) => Find(ref s_assets, shortName, out ambiguous);

    /// <summary>The component class named <paramref name="shortName"/> (never Transform); null as for assets.</summary>
    public static Type? FindComponent(string shortName, out bool ambiguous) => Find(ref s_components, shortName, out ambiguous);

    private static Type? Find(ref Dictionary<string, Type?>? table, string shortName, out bool ambiguous)
    {
        lock (Gate)
        {
            if (table is null)
            {
                Build();
            }

            var found = table!.TryGetValue(shortName, out var type);
            ambiguous = found && type is null;
            return type;
        }
    }

    private static void Invalidate()
    {
        lock (Gate)
        {
            s_assets = null;
            s_components = null;
        }
    }

    private static void Build()
    {
        var assets = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var components = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (var assembly in OurAssemblies())
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }

            foreach (var type in types)
            {
                if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || type.IsNested && !type.IsNestedPublic)
                {
                    continue;
                }

                if (typeof(Asset).IsAssignableFrom(type))
                {
                    Add(assets, type);
                }
                else if (typeof(Component).IsAssignableFrom(type) && type != typeof(Transform))
                {
                    Add(components, type);
                }
            }
        }

        s_assets = assets;
        s_components = components;
    }

    private static void Add(Dictionary<string, Type?> table, Type type)
    {
        // Two classes with one short name make the name unusable rather than picking one by accident.
        table[type.Name] = table.TryGetValue(type.Name, out var other) && other != type ? null : type;
    }

    /// <summary>
    /// The engine and every assembly that references it, among those loaded and those the entry assembly and they
    /// reference (a game assembly may not be loaded yet when the first file is read).
    /// </summary>
    private static List<Assembly> OurAssemblies()
    {
        var result = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            queue.Enqueue(loaded);
        }

        if (Assembly.GetEntryAssembly() is { } entry)
        {
            queue.Enqueue(entry);
        }

        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            var name = assembly.GetName();
            if (name.Name is null || !seen.Add(name.Name) || assembly.IsDynamic)
            {
                continue;
            }

            var ours = name.Name == EngineAssemblyName;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                ours |= reference.Name == EngineAssemblyName;
            }

            if (!ours)
            {
                continue;
            }

            result.Add(assembly);
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is { } refName && !seen.Contains(refName) && !IsPlatformAssembly(refName))
                {
                    try
                    {
                        queue.Enqueue(Assembly.Load(reference));
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // A reference that cannot be loaded holds no content classes we could use.
                    }
                }
            }
        }

        return result;
    }

    private static bool IsPlatformAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib";
}
