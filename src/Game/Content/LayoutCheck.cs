using System.Globalization;

namespace Tinmarsh.Game.Content;

/// <summary>
/// What is wrong with a level layout that loads but does not play as written: a piece outside the track, past its
/// finish line or before its start, two pieces standing in one place. Runs on the layout alone, in well under a
/// millisecond, so the editor can call it at every change and the content check before any bot plays.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The lanes a piece may stand in: −1 (left), 0 (the middle), +1 (right), and the halves between them.</summary>
    public const float MaxLane = 1f;

    /// <summary>
    /// The stretch before the finish line that stays free: the finish banner stands there and the chain crosses the
    /// line while a piece in it would still be ahead.
    /// </summary>
    public const float FinishClearance = 3f;

    /// <summary>Two pieces whose centres are nearer than this along the track, in one lane, stand in one place.</summary>
    public const float SamePlace = 1f;

    /// <summary>
    /// The problems of <paramref name="layout"/>, read from <paramref name="file"/> ("Levels/Level_03.json"), one per
    /// faulty field; a piece with one problem is not also reported as overlapping.
    /// </summary>
    public static List<ContentProblem> Check(LevelLayout layout, string file)
    {
        var c = CultureInfo.InvariantCulture;
        var problems = new List<ContentProblem>();
        var spots = new List<(int Placement, int InRow, float Lane, float Distance)>();
        var finish = layout.trackLength - FinishClearance;
        for (var i = 0; i < layout.placements.Count; i++)
        {
            var p = layout.placements[i];
            var field = string.Create(c, $"placements[{i}]");
            if (MathF.Abs(p.lane) > MaxLane)
            {
                problems.Add(new ContentProblem(file, field + ".lane", string.Create(c,
                    $"{file}, field '{field}.lane': {p.kind} at lane {p.lane} stands outside the track. Make sure lane is from -1 (left) to 1 (right), 0 in the middle, halves between lanes.")));
                continue;
            }

            if (p.kind == PlacementKind.Cone && p.count < 1)
            {
                // The builder places one cone for such a row, which is not what the file says.
                problems.Add(new ContentProblem(file, field + ".count", string.Create(c,
                    $"{file}, field '{field}.count': a row of {p.count} cones plays as one cone. Make sure count is from 1 to {LevelLayout.MaxCount}.")));
                continue;
            }

            var rowCount = p.kind == PlacementKind.Cone ? p.count : 1;
            var last = p.distance + ((rowCount - 1) * p.spacing);
            if (p.distance < 0f || last < 0f)
            {
                problems.Add(new ContentProblem(file, field + ".distance", string.Create(c,
                    $"{file}, field '{field}.distance': {p.kind} at distance {p.distance} stands behind the start. Make sure distance is from 0 up to {finish} (the track is {layout.trackLength} long, and the last {FinishClearance} before the finish stay free).")));
                continue;
            }

            if (MathF.Max(p.distance, last) > finish)
            {
                var where = MathF.Max(p.distance, last) > layout.trackLength ? "past the finish line" : "inside the finish";
                var what = rowCount > 1 ? string.Create(c, $"its row of {rowCount} cones ends at distance {last}, {where}") : string.Create(c, $"{p.kind} at distance {p.distance} stands {where}");
                var fieldName = rowCount > 1 && p.distance <= finish ? field + ".count" : field + ".distance";
                problems.Add(new ContentProblem(file, fieldName, string.Create(c,
                    $"{file}, field '{fieldName}': {what} (the track is {layout.trackLength} long). Make sure every piece stands at a distance up to {finish}, or lengthen trackLength.")));
                continue;
            }

            for (var k = 0; k < rowCount; k++)
            {
                spots.Add((i, k, p.lane, p.distance + (k * p.spacing)));
            }
        }

        // Each pair is reported once, against the later placement, and a placement once however many of its cones overlap.
        var reported = new HashSet<int>();
        for (var a = 0; a < spots.Count; a++)
        {
            for (var b = a + 1; b < spots.Count; b++)
            {
                var (pa, ka, la, da) = spots[a];
                var (pb, _, lb, db) = spots[b];
                if (MathF.Abs(la - lb) >= 0.5f || MathF.Abs(da - db) >= SamePlace || reported.Contains(pb))
                {
                    continue;
                }

                var first = layout.placements[pa];
                var second = layout.placements[pb];
                string message;
                string field;
                if (pa == pb)
                {
                    field = string.Create(c, $"placements[{pb}].spacing");
                    message = string.Create(c, $"{file}, field '{field}': the cones of this row stand in one place ({second.spacing} apart). Make sure spacing is at least {SamePlace}.");
                }
                else
                {
                    field = string.Create(c, $"placements[{pb}]");
                    message = string.Create(c,
                        $"{file}, field '{field}': {second.kind} at lane {second.lane}, distance {db} stands in one place with placements[{pa}] {first.kind}{(first.kind == PlacementKind.Cone && first.count > 1 ? $" (cone {ka + 1} of {first.count})" : string.Empty)}. Make sure pieces in one lane stand at least {SamePlace} apart, or move one to another lane.");
                }

                reported.Add(pb);
                problems.Add(new ContentProblem(file, field, message));
            }
        }

        return problems;
    }
}
