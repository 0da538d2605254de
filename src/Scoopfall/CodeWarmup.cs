using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Tinmarsh.Orrery.Common.Events;

namespace Scoopfall;

/// <summary>
/// Compiles the game's own methods before the first frame, so that the first pass through a level (the first
/// pick-up, gate, finish, money stack) runs without compilation hitches. An assembly the build compiled ahead of
/// time (ReadyToRun, as the player's bundle is) already carries that code: only the event buses closed over its
/// event records, which no assembly's ahead-of-time code holds, are compiled for it.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Prepares every non-generic method body of the assemblies of ours that the program loaded, those compiled
    /// ahead of time left out; returns how many.
    /// </summary>
    public static int Run()
    {
        var prepared = 0;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name ?? string.Empty;
            if (!name.StartsWith("Tinmarsh.", StringComparison.Ordinal) && name != "Scoopfall")
            {
                continue;
            }

            var ahead = IsCompiledAhead(assembly);
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                if (!ahead)
                {
                    prepared += PrepareType(type);
                }

                // Each event record has its own bus, compiled for it alone since the records are value types.
                if (type.IsValueType && type.Name.EndsWith("Event", StringComparison.Ordinal))
                {
                    prepared += PrepareType(typeof(EventBus<>).MakeGenericType(type));
                }
            }
        }

        return prepared;
    }

    /// <summary>Whether the assembly's file holds native code compiled ahead of time (a ReadyToRun image).</summary>
    public static bool IsCompiledAhead(Assembly assembly)
    {
        var file = assembly.Location;
        if (string.IsNullOrEmpty(file) || !File.Exists(file))
        {
            return false;
        }

        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private static int PrepareType(Type type)
    {
        var prepared = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, type.IsGenericType ? [.. type.GetGenericArguments().Select(t => t.TypeHandle)] : null);
                prepared++;
            }
            catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException)
            {
                // A method the runtime cannot prepare ahead (an unusual signature) is simply compiled on first use.
            }
        }

        return prepared;
    }
}
