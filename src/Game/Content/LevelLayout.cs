using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Game.Content;

/// <summary>
/// A level as data: the track length up to the finish line, the number of customers waiting past it, and what
/// stands where. <see cref="LevelBuilder"/> turns it into the level template the level database lists.
/// </summary>
public sealed class LevelLayout : Asset
{
    public const string TypeName = "LevelLayout";
    public const string MenuName = Core.Constants.MenuPrefix + "/" + TypeName;

    /// <summary>Distance from the start to the finish line.</summary>
    public float trackLength = 100f;

    /// <summary>Customer arms past the finish line; each takes one cone at full price.</summary>
    public int finishArms = 4;

    /// <summary>The name shown on the level card at the level's start, in the log and on the level root.</summary>
    public string title = string.Empty;

    public List<LevelPlacement> placements = [];

    /// <summary>Most cones one placement may put in a row, and most finish customers: beyond them a typo, not a level.</summary>
    public const int MaxCount = 200;

    /// <summary>Longest track: the shipped levels are under 100, and the camera's far plane and float precision end well before this.</summary>
    public const float MaxTrackLength = 10000f;

    /// <summary>
    /// Most loose cones a level places, all rows together: the shipped levels place at most 21. Each cone is a tree of
    /// some 230 objects in the level template and as many again in play; a level at this budget and
    /// <see cref="MaxPieces"/> plays headless at well over 60 frames a second and adds about 80 MB.
    /// </summary>
    public const int MaxCones = 500;

    /// <summary>Most pieces a level places in all: each cone of a row, each gate, obstacle, arm, band and dog, and the finish customers.</summary>
    public const int MaxPieces = 1000;

    /// <summary>
    /// Refuses a layout that the level builder could not turn into a playable level, so that a damaged file is
    /// reported against its name when the game starts instead of failing somewhere inside the build.
    /// </summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (!float.IsFinite(trackLength) || trackLength <= 0f || trackLength > MaxTrackLength)
        {
            throw new InvalidDataException($"trackLength is {trackLength}; it is a distance above 0 and at most {MaxTrackLength}");
        }

        if (finishArms < 0 || finishArms > MaxCount)
        {
            throw new InvalidDataException($"finishArms is {finishArms}; it is from 0 to {MaxCount}");
        }

        if (placements is null)
        {
            throw new InvalidDataException("placements is null; a level with nothing on its track has an empty list []");
        }

        var cones = 0;
        var pieces = finishArms;
        for (var i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            if (p is null)
            {
                throw new InvalidDataException($"placements[{i}] is null; each entry is an object with kind, lane and distance");
            }

            if (!float.IsFinite(p.lane) || !float.IsFinite(p.distance) || !float.IsFinite(p.spacing))
            {
                throw new InvalidDataException($"placements[{i}] has a lane, distance or spacing that is not a finite number");
            }

            if (p.count > MaxCount)
            {
                throw new InvalidDataException($"placements[{i}].count is {p.count}; it is at most {MaxCount}");
            }

            // The builder places a row of at least one cone; every other kind is one piece.
            var placed = p.kind == PlacementKind.Cone ? Math.Max(1, p.count) : 1;
            pieces += placed;
            if (p.kind == PlacementKind.Cone && (cones += placed) > MaxCones)
            {
                throw new InvalidDataException($"placements[{i}] brings the level to {cones} cones; a level places at most {MaxCones} cones, all rows together");
            }

            if (pieces > MaxPieces)
            {
                throw new InvalidDataException($"placements[{i}] brings the level to {pieces} pieces; a level places at most {MaxPieces}, each cone of a row and the {finishArms} finish customers included");
            }
        }
    }
}
