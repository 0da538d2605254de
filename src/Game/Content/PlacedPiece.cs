using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Game.Content;

/// <summary>
/// Which entry of the level layout put this piece on the track, so that tools that watch a level being played
/// (the content check, the balance report) can name a piece the way its layout file does.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public sealed class PlacedPiece : Component
{
    /// <summary>The index in the layout's <c>placements</c>.</summary>
    public int placement;

    /// <summary>For a row of cones, which cone of the row, from 0; 0 for every other piece.</summary>
    public int inRow;

    public PlacementKind kind;
}
