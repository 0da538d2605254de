using System.Globalization;
using System.Numerics;

namespace Tinmarsh.Engine.Mathematics;

/// <summary>A linear RGBA colour with float components, normally in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white (1, 1, 1).</summary>
    public static readonly Color White = new(1f, 1f, 1f);
    /// <summary>Opaque black (0, 0, 0).</summary>
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>Fully transparent black: nothing drawn.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    /// <summary>Opaque pure red.</summary>
    public static readonly Color Red = new(1f, 0f, 0f);
    /// <summary>Opaque pure green.</summary>
    public static readonly Color Green = new(0f, 1f, 0f);
    /// <summary>Opaque pure blue.</summary>
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>Opaque warm yellow (1, 0.92, 0.016).</summary>
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    /// <summary>Opaque mid grey (0.5, 0.5, 0.5).</summary>
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, per component,
    /// alpha included; <paramref name="t"/> is not clamped.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Tints one colour by another: the components multiplied pairwise, alpha included.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The components as (R, G, B, A), for shaders and vector maths.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional), as <see cref="TryParseHex"/> does.</summary>
    /// <exception cref="FormatException">
    /// <paramref name="text"/> is not such a colour; the message says how to write one.
    /// </exception>
    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour; write it as #RRGGBB or #RRGGBBAA.");
}
