namespace Tinmarsh.Engine.Runtime;

/// <summary>
/// The shared, seedable random generator (xoshiro128**). Our own algorithm, so a seed gives the same run on
/// every machine and runtime version.
/// </summary>
public static class EngineRandom
{
    private static uint s_a;
    private static uint s_b;
    private static uint s_c;
    private static uint s_d;

    static EngineRandom() => InitState(0);

    /// <summary>The seed of the last <see cref="InitState"/>.</summary>
    public static int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed;
        s_a = (uint)SplitMix(ref x);
        s_b = (uint)SplitMix(ref x);
        s_c = (uint)SplitMix(ref x);
        s_d = (uint)SplitMix(ref x);
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>
    /// The next 32 random bits of the shared sequence; <see cref="Range(int, int)"/> and <see cref="Value"/> draw from
    /// it.
    /// </summary>
    public static uint NextUInt()
    {
        var result = RotateLeft(s_b * 5, 7) * 9;
        var t = s_b << 9;
        s_c ^= s_a;
        s_d ^= s_b;
        s_b ^= s_c;
        s_a ^= s_d;
        s_c ^= t;
        s_d = RotateLeft(s_d, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    internal static void Reset() => InitState(0);
}
