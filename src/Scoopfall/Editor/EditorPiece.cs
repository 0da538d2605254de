using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// One placement as the editor holds it: the layout's fields, and which entry of the file it was read from
/// (<see cref="Origin"/>, −1 for a piece added in the editor), so that saving rewrites only what changed.
/// </summary>
internal sealed record EditorPiece(PlacementKind Kind, float Lane, float Distance, int Count = 1, float Spacing = EditorPiece.DefaultSpacing, int Origin = -1)
{
    /// <summary>The spacing of a row when the file gives none (the layout's own default).</summary>
    public const float DefaultSpacing = 1.6f;

    /// <summary>Whether the piece is a row whose <c>count</c> and <c>spacing</c> mean something.</summary>
    public bool IsRow => Kind == PlacementKind.Cone;

    /// <summary>Distance of the last piece of the row (the piece itself when it is not a row).</summary>
    public float EndDistance => IsRow ? Distance + (Math.Max(1, Count) - 1) * Spacing : Distance;
}
