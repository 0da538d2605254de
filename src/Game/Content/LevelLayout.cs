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
        }
    }
}
