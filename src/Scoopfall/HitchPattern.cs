using System.Globalization;

namespace Scoopfall;

/// <summary>Seeded long frames for headless runs: one frame in <see cref="OneIn"/> lasts <see cref="Milliseconds"/>.</summary>
public readonly record struct HitchPattern(int OneIn, int Milliseconds)
{
    /// <summary>What <c>--hitches</c> expects, for messages.</summary>
    public const string Format = "N:MS (one frame in N lasts MS milliseconds, e.g. 50:250)";

    /// <summary>Reads <c>N:MS</c>, with N from 1 to 1,000,000 and MS from 1 to 10,000; an optional "ms" may follow.</summary>
    public static bool TryParse(string text, out HitchPattern pattern)
    {
        pattern = default;
        var parts = text.Trim().Split(':');
        if (parts.Length != 2)
        {
            return false;
        }

        var ms = parts[1].Trim();
        if (ms.EndsWith("ms", StringComparison.OrdinalIgnoreCase))
        {
            ms = ms[..^2];
        }

        if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var oneIn)
            || !int.TryParse(ms, NumberStyles.None, CultureInfo.InvariantCulture, out var milliseconds)
            || oneIn is < 1 or > 1_000_000
            || milliseconds is < 1 or > 10_000)
        {
            return false;
        }

        pattern = new HitchPattern(oneIn, milliseconds);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{OneIn}:{Milliseconds}");
}
