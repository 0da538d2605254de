using System.Globalization;
using CsCheck;

namespace Tinmarsh.Engine.Tests;

/// <summary>
/// How many generated cases each property runs. <c>dotnet test</c> runs the small budget;
/// <c>SCOOPFALL_RELIABILITY=full</c> runs the large one, and <c>SCOOPFALL_PROPERTY_ITER=N</c> sets every property to N.
/// A failure reports the shrunk case and its seed; <c>CsCheck_Seed=SEED</c> runs that case again.
/// </summary>
internal static class PropertyBudget
{
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("SCOOPFALL_RELIABILITY"), "full", StringComparison.OrdinalIgnoreCase);

    public static int Iterations(int small, int full)
    {
        var text = Environment.GetEnvironmentVariable("SCOOPFALL_PROPERTY_ITER");
        if (!string.IsNullOrWhiteSpace(text))
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return Full ? full : small;
    }

    /// <summary>
    /// Runs <paramref name="assert"/> over generated cases on one thread: engine state is static, and a case that
    /// builds a scene must have the engine to itself.
    /// </summary>
    public static void Check<T>(this Gen<T> gen, Action<T> assert, int small, int full, Func<T, string>? print = null) =>
        gen.Sample(assert, iter: Iterations(small, full), threads: 1, print: print);
}
