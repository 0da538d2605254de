using System.Globalization;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tools;

/// <summary>A level as the content survey found it: its number on screen, its file name, title, placements and track length.</summary>
internal sealed record SurveyedLevel(int Number, string Name, string Title, LevelPlacement[] Placements, float TrackLength = 100f)
{
    /// <summary>"level 4 (Levels/Level_03.json, "Good dog")", as messages name a level.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"level {Number} ({ContentRegistry.LayoutFolder}/{Name}.json{(Title.Length > 0 ? $", \"{Title}\"" : string.Empty)})");

    /// <summary>The layout file, relative to the resources folder.</summary>
    public string File => ContentRegistry.LayoutFolder + "/" + Name + ".json";

    /// <summary>A placed piece the way its layout file holds it.</summary>
    public string DescribePiece(int placement, int inRow)
    {
        if (placement < 0 || placement >= Placements.Length)
        {
            return string.Create(CultureInfo.InvariantCulture, $"placements[{placement}]");
        }

        var p = Placements[placement];
        var row = p.kind == PlacementKind.Cone && p.count > 1 ? string.Create(CultureInfo.InvariantCulture, $" (cone {inRow + 1} of {p.count})") : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"placements[{placement}] {p.kind} at lane {p.lane}, distance {p.distance}{row}");
    }
}
