using System.Reflection;
using System.Runtime.ExceptionServices;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Runtime;

/// <summary>Finds and runs the <see cref="BeforeFirstSceneLoadAttribute"/> methods of the program's assemblies.</summary>
public static class StartupHooks
{
    private static readonly string EngineAssemblyName = typeof(StartupHooks).Assembly.GetName().Name!;

    /// <summary>
    /// Runs every hook found in <paramref name="roots"/> and the assemblies they reference, transitively, that
    /// reference the engine. A hook that throws is logged as an exception, and start-up goes on; one that finds a
    /// content file unusable (<see cref="AssetLoadException"/>) ends start-up with that exception.
    /// </summary>
    public static void Run(params Assembly[] roots)
    {
        foreach (var method in Find(roots))
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is AssetLoadException content)
            {
                // A content file the start-up needs is unusable: nothing after it could run, and going on would
                // only bury its message under the failures it causes.
                ExceptionDispatchInfo.Throw(content);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException);
            }
        }
    }

    /// <summary>
    /// The hooks <see cref="Run"/> would call, in their order: by <see cref="BeforeFirstSceneLoadAttribute.Order"/>,
    /// then by type and method name. Only static methods without parameters count.
    /// </summary>
    public static List<MethodInfo> Find(params Assembly[] roots)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(roots);
        var hooks = new List<(int Order, string Key, MethodInfo Method)>();
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            var name = assembly.GetName().Name ?? string.Empty;
            if (!seen.Add(name))
            {
                continue;
            }

            var references = assembly.GetReferencedAssemblies();
            var usesEngine = name == EngineAssemblyName || references.Any(static r => r.Name == EngineAssemblyName);

            // What an assembly without the engine refers to (a plotting library, say) is left unloaded: hooks live
            // in assemblies that use the engine, and those are referred to by other such assemblies.
            foreach (var reference in usesEngine ? references : [])
            {
                if (IsPlatformAssembly(reference.Name) || seen.Contains(reference.Name ?? string.Empty))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                    // A reference that is not deployed cannot hold hooks of ours.
                }
            }

            if (!usesEngine)
            {
                continue;
            }

            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attribute = method.GetCustomAttribute<BeforeFirstSceneLoadAttribute>();
                    if (attribute is not null && method.GetParameters().Length == 0)
                    {
                        hooks.Add((attribute.Order, type.FullName + "." + method.Name, method));
                    }
                }
            }
        }

        hooks.Sort(static (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : string.CompareOrdinal(x.Key, y.Key));
        return hooks.ConvertAll(static h => h.Method);
    }

    private static bool IsPlatformAssembly(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);
}
