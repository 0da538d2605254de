using System.Numerics;

namespace Tinmarsh.Engine.UI;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its top-left corner, y grows downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The left edge: <see cref="X"/>.</summary>
    public float XMin => X;

    /// <summary>The top edge: <see cref="Y"/>.</summary>
    public float YMin => Y;

    /// <summary>The right edge: <see cref="X"/> + <see cref="Width"/>.</summary>
    public float XMax => X + Width;

    /// <summary>The bottom edge: <see cref="Y"/> + <see cref="Height"/>.</summary>
    public float YMax => Y + Height;

    /// <summary>The top-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The bottom-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// The rectangle from the top-left corner <paramref name="min"/> to the bottom-right <paramref name="max"/>; a max
    /// short of min gives a negative size.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>Position and size, for the log.</summary>
    public override string ToString() => $"(x {X}, y {Y}, w {Width}, h {Height})";
}
