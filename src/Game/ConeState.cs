namespace Tinmarsh.Game;

/// <summary>The topping a cone model shows last; <see cref="Cone"/> while it is plain.</summary>
public enum ConeState
{
    Cone = 0,
    Cream = 1,
    Frosting = 2,
    Cherry = 3,
    Oreo = 4,
    Orange = 5,
    Caramel = 6,
    SprinkleCandy = 7,
}
