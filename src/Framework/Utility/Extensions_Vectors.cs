using System.Numerics;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Extensions
{
    /// <summary>The vector with <paramref name="x"/> in place of its x.</summary>
    public static Vector3 WithX(this Vector3 vector, float x) => vector with { X = x };

    /// <summary>The vector with <paramref name="y"/> in place of its y.</summary>
    public static Vector3 WithY(this Vector3 vector, float y) => vector with { Y = y };

    /// <summary>The vector with <paramref name="z"/> in place of its z.</summary>
    public static Vector3 WithZ(this Vector3 vector, float z) => vector with { Z = z };

    /// <summary>The vector's x alone: (x, 0, 0).</summary>
    public static Vector3 OnlyX(this Vector3 vector) => new(vector.X, 0f, 0f);

    /// <summary>The vector's y alone: (0, y, 0).</summary>
    public static Vector3 OnlyY(this Vector3 vector) => new(0f, vector.Y, 0f);

    /// <summary>The vector's z alone: (0, 0, z).</summary>
    public static Vector3 OnlyZ(this Vector3 vector) => new(0f, 0f, vector.Z);

    /// <summary>Each component clamped to [-1, 1], as a pointer or stick direction.</summary>
    public static Vector2 ClampNeg1Pos1(this Vector2 vector) => vector.Clamp(-1f, 1f);

    /// <summary>
    /// Each component clamped to [<paramref name="min"/>, <paramref name="max"/>] on its own; the length is not kept.
    /// </summary>
    public static Vector2 Clamp(this Vector2 vector, float min, float max) => new(Math.Clamp(vector.X, min, max), Math.Clamp(vector.Y, min, max));

    /// <summary>The colour with <paramref name="alpha"/> in place of its alpha.</summary>
    public static Color WithAlpha(this Color source, float alpha) => source with { A = alpha };

    /// <summary>Replaces the alpha of the image's colour, keeping its red, green and blue.</summary>
    public static void SetColorAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    /// <summary>True when bit (<paramref name="rawLayer"/> mod 32) of the 32-bit layer set is set.</summary>
    public static bool ContainsLayerRaw(this int mask, int rawLayer) => (mask & (1 << (rawLayer & 31))) != 0;

    /// <summary>True when every layer bit of <paramref name="shiftedLayer"/> is also in the mask.</summary>
    public static bool ContainsLayerShifted(this int mask, int shiftedLayer) => (shiftedLayer & ~mask) == 0;
}
