using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// How much each reliability test does. CI runs the small budgets; <c>SCOOPFALL_RELIABILITY=full</c> switches
/// every test to its large one, and each figure can also be set on its own (for example
/// <c>SCOOPFALL_CRASH_KILLS=300</c>).
/// </summary>
internal static class Budget
{
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("SCOOPFALL_RELIABILITY"), "full", StringComparison.OrdinalIgnoreCase);

    /// <summary>The number in <paramref name="variable"/> when set, else <paramref name="full"/> or <paramref name="small"/>.</summary>
    public static int Get(string variable, int small, int full)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(text))
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return Full ? full : small;
    }
}
