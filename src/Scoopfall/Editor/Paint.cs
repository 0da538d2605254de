namespace Scoopfall.Editor;

/// <summary>A colour with its opacity, as the map's raster blends it.</summary>
internal readonly record struct Paint(byte R, byte G, byte B, byte A = 255)
{
    public Paint WithAlpha(byte alpha) => this with { A = alpha };
}
