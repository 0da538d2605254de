namespace Tinmarsh.Engine.UI;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left end.</summary>
    UpperLeft = 0,
    /// <summary>Top edge, centred across.</summary>
    UpperCenter = 1,
    /// <summary>Top edge, right end.</summary>
    UpperRight = 2,
    /// <summary>Centred down, left end.</summary>
    MiddleLeft = 3,
    /// <summary>Centred both ways.</summary>
    MiddleCenter = 4,
    /// <summary>Centred down, right end.</summary>
    MiddleRight = 5,
    /// <summary>Bottom edge, left end.</summary>
    LowerLeft = 6,
    /// <summary>Bottom edge, centred across.</summary>
    LowerCenter = 7,
    /// <summary>Bottom edge, right end.</summary>
    LowerRight = 8,
}
