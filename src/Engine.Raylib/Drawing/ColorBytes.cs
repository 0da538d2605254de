/*
 * Clamps each float channel to 0–1, then scales and rounds it.
 */
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>Our float colours as raylib's bytes.</summary>
internal static class ColorBytes
{
    public static Color From(Mathematics.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// 0.2 gives 51; 1.5 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
