using System.Reflection;
using System.Runtime.CompilerServices;
using Tinmarsh.Orrery.Common.Events;

namespace Scoopfall;

/// <summary>
/// Compiles the game's own methods before the first frame, so that the first pass through a level (the first
/// pick-up, gate, finish, money stack) runs without compilation hitches.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Prepares every non-generic method body of the assemblies of ours that the program loaded; returns how many.</summary>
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

            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                prepared += PrepareType(type);

                // Each event record has its own bus, compiled for it alone since the records are value types.
                if (type.IsValueType && type.Name.EndsWith("Event", StringComparison.Ordinal))
                {
                    prepared += PrepareType(typeof(EventBus<>).MakeGenericType(type));
                }
            }
        }

        return prepared;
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
