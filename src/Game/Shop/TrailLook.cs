/*
 * Holds the settings of one trail, which ChainTrail.Wear copies into its particle system. Check
 * runs from ShopItem.OnLoaded once title and price have passed, and the first number out of range
 * throws.
 */
using System.Globalization;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Shop;

/// <summary>A trail of particles behind the last cone of the chain.</summary>
public sealed class TrailLook : ShopItem
{
    public const string TypeName = "TrailLook";

    /// <summary>Most particles a second: beyond it the software renderer drops frames.</summary>
    public const float MaxRate = 120f;

    public Color color = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    public float size = 0.35f;

    public float endSize = 0.05f;

    public float rate = 30f;

    /// <summary>
    /// Multiplied by rate to size the particle pool in ChainTrail: 30 × 0.8 + 8 gives 32, and the
    /// limits in Check keep it to 608.
    /// </summary>
    public float lifetime = 0.8f;

    public float speed = 1.2f;

    public float gravity;

    public override LookSlot Slot => LookSlot.Trail;

    protected override void Check()
    {
        Range(size, "size", 0.01f, 3f, "world units");
        Range(endSize, "endSize", 0f, 3f, "world units");
        Range(rate, "rate", 1f, MaxRate, "particles a second");
        Range(lifetime, "lifetime", 0.05f, 5f, "seconds");
        Range(speed, "speed", 0f, 20f, "world units a second");
        Range(gravity, "gravity", -20f, 20f, "world units a second squared");
    }

    private static void Range(float value, string field, float min, float max, string unit)
    {
        // Both ends are allowed. NaN needs the finite test, since it compares false with min and
        // max alike.
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; it is from {min} to {max} {unit}"));
        }
    }
}
