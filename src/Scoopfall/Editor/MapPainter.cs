/*
 * Paints a level seen from above, in one pass per call and with no state kept between calls. The
 * scene says what to draw, the view turns lanes and distances into pixels, and the raster receives
 * the result. Later painting covers earlier painting, so the order matters: grass, track, ruler,
 * start and finish, pieces, labels, then the selection outline or the dragged piece. A piece's
 * shape, label and outline take their place from one footprint calculation, so a change to that
 * footprint moves them together. Pixel rows run against distance: a greater distance has a smaller
 * y.
 */
using System.Globalization;
using Tinmarsh.Engine.Raylib.Drawing;
using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// Draws a level from above into a <see cref="Raster"/>: the grass, the track to scale with its edges, lanes and
/// half-lane guides, the distance ruler and the snapping grid, the start, every piece as a simplified shape of its
/// kind with a label, the finish line and the customers past it. The editor's window and the report's PNG both
/// draw through here.
/// </summary>
internal static class MapPainter
{
    /// <summary>
    /// LevelMapPicture also clears its whole raster with this, so pixels gained by rounding the
    /// picture size up match the map.
    /// </summary>
    public static readonly Paint Grass = new(104, 164, 86);
    public static readonly Paint Surface = new(236, 226, 214);
    public static readonly Paint Edge = new(196, 120, 140);
    public static readonly Paint LaneLine = new(255, 255, 255);
    public static readonly Paint Ink = new(40, 36, 44);
    public static readonly Paint Highlight = new(255, 214, 40);
    private static readonly Paint Skin = new(236, 186, 150);
    private static readonly Paint Sleeve = new(70, 120, 200);
    private static readonly Paint LabelBack = new(255, 255, 255, 200);

    /// <summary>Width of a gate, an obstacle or a band across the track, in world units.</summary>
    private const float PieceWidth = TrackMetrics.LaneOpening;

    /// <summary>What the map shows besides the layout: which piece is selected, the snapping steps, a piece being dragged.</summary>
    public sealed record Scene(IReadOnlyList<EditorPiece> Pieces, float TrackLength, int FinishArms)
    {
        public int Selected { get; init; } = -1;

        /// <summary>The piece being dragged (at its snapped place) and which one it is, −1 for a new one; null when nothing is dragged.</summary>
        public (EditorPiece Piece, int Index)? Ghost { get; init; }

        public float LaneStep { get; init; } = LevelEditor.LaneStep;

        /// <summary>
        /// Matches the step a new LevelEditor starts with; LevelMapPicture leaves it unset, so the
        /// report's grid uses it.
        /// </summary>
        public float DistanceStep { get; init; } = 1f;
    }

    public static void Draw(Raster r, MapView v, Scene scene, MapFonts fonts)
    {
        r.FillRect(v.Left, v.Top, v.Width, v.Height, Grass);
        var end = scene.TrackLength + MapView.PastFinish(scene.FinishArms);
        // One unit of margin beyond the view on both sides keeps edges and lines running off the
        // picture, while the caps stop the track 3 units before the start and at the end of the
        // customers' stretch.
        var from = Math.Max(-3f, v.BottomDistance - 1f);
        var to = Math.Min(end, v.TopDistance + 1f);
        // A view scrolled wholly off the level gives an empty or reversed range, which would mean
        // a negative height.
        if (to > from)
        {
            DrawTrack(r, v, scene, from, to);
        }

        // The ruler starts at 0 although the track is drawn from as far back as −3, so it carries
        // no negative distances.
        DrawRuler(r, v, fonts, Math.Max(0f, from), Math.Min(end, to));
        DrawStartAndFinish(r, v, scene, fonts);
        for (var i = 0; i < scene.Pieces.Count; i++)
        {
            // A new piece is dragged with index −1, which equals no i, so the existing pieces then
            // stay at full strength.
            if (scene.Ghost is { Index: var dragged } && dragged == i)
            {
                // The piece stays faintly visible where it stands, because the layout only changes
                // when it is let go.
                Piece(r, v, scene.Pieces[i], 70);
                continue;
            }

            Piece(r, v, scene.Pieces[i], 255);
        }

        // Labels need their own pass: drawn along with the shapes, a label could be covered by a
        // later piece.
        for (var i = 0; i < scene.Pieces.Count; i++)
        {
            // True with no drag, or for a piece other than the dragged one, whose label is drawn
            // at the snapped place further down.
            if (scene.Ghost is not { Index: var d } || d != i)
            {
                Label(r, v, scene.Pieces[i], fonts.Small, detail: i == scene.Selected);
            }
        }

        // The range check covers −1 for no selection and an index past the list; during a drag the
        // outline belongs to the ghost instead.
        if (scene.Selected >= 0 && scene.Selected < scene.Pieces.Count && scene.Ghost is null)
        {
            var (x, y, w, h) = Bounds(v, scene.Pieces[scene.Selected]);
            r.StrokeRect(x - 3, y - 3, w + 6, h + 6, 2, Highlight);
        }

        if (scene.Ghost is { Piece: var ghost })
        {
            // The snapped place, with guides along its lane and across at its distance.
            r.FillRect(v.LaneX(ghost.Lane) - 1, v.Top, 2, v.Height, Highlight.WithAlpha(150));
            r.FillRect(v.WorldX(-TrackMetrics.HalfWidth - 1.2f), v.Y(ghost.Distance) - 1, (TrackMetrics.HalfWidth + 1.2f) * 2 * v.Scale, 2, Highlight.WithAlpha(150));
            Piece(r, v, ghost, 220);
            var (x, y, w, h) = Bounds(v, ghost);
            r.StrokeRect(x - 3, y - 3, w + 6, h + 6, 2, Highlight);
            Label(r, v, ghost, fonts.Small, detail: true);
        }
    }

    /// <summary>The piece's footprint on the map, in pixels: left, top, width, height.</summary>
    public static (float X, float Y, float W, float H) Bounds(MapView v, EditorPiece p)
    {
        var x = v.LaneX(p.Lane);
        switch (p.Kind)
        {
            case PlacementKind.Cone:
                // The floor of 4 pixels keeps cones visible when zoomed out. The footprint spans
                // the whole row: at 14 pixels per unit, with the last cone 2 units past the first,
                // the height is 28 pixels plus one cone's diameter.
                var radius = Math.Max(TrackMetrics.ConeRadius * v.Scale, 4f);
                var top = v.Y(p.EndDistance);
                return (x - radius, top - radius, radius * 2, v.Y(p.Distance) - top + (radius * 2));
            case PlacementKind.Arm:
                // An arm comes in from the track edge on its lane's side, with lane 0 counting as
                // right, and ends half a unit past its lane towards the middle. Taking the smaller
                // and larger x keeps the width positive for both sides.
                var edge = v.WorldX(p.Lane < 0f ? -TrackMetrics.HalfWidth : TrackMetrics.HalfWidth);
                var reach = MathF.Min(edge, x + (p.Lane < 0f ? 0.5f * v.Scale : -0.5f * v.Scale));
                var right = MathF.Max(edge, x + (p.Lane < 0f ? 0.5f * v.Scale : -0.5f * v.Scale));
                return (reach, v.Y(p.Distance) - (0.35f * v.Scale), right - reach, 0.7f * v.Scale);
            case PlacementKind.SellBand:
                // The top is the far end, so half the length is added to the distance: 1.5 of 3
                // units here, 0.9 of 1.8 for the dog. Both are centred on the piece's distance.
                return (x - (PieceWidth * 0.5f * v.Scale), v.Y(p.Distance + 1.5f), PieceWidth * v.Scale, 3f * v.Scale);
            case PlacementKind.Dog:
                return (x - (0.6f * v.Scale), v.Y(p.Distance + 0.9f), 1.2f * v.Scale, 1.8f * v.Scale);
            default:
                // Gates, barriers and rolling pins are half a unit deep, 7 pixels at scale 14;
                // below scale 10 the 5-pixel minimum takes over. A kind without a case here also
                // gets this footprint, and the gate shape in Piece.
                var depth = Math.Max(0.5f * v.Scale, 5f);
                return (x - (PieceWidth * 0.5f * v.Scale), v.Y(p.Distance) - (depth * 0.5f), PieceWidth * v.Scale, depth);
        }
    }

    /// <summary>A piece's shape, the same on the map and in the palette.</summary>
    public static void Piece(Raster r, MapView v, EditorPiece p, byte alpha)
    {
        var (main, accent) = Colours(p.Kind);
        main = main.WithAlpha(alpha);
        accent = accent.WithAlpha(alpha);
        var (x, y, w, h) = Bounds(v, p);
        switch (p.Kind)
        {
            case PlacementKind.Cone:
                // Half the footprint's width, so the 4-pixel minimum from Bounds carries over to
                // the drawn cones.
                var radius = w * 0.5f;
                // At least one cone is drawn even for a count of 0 or less, which LayoutFile.Parse
                // lets through.
                for (var i = 0; i < Math.Max(1, p.Count); i++)
                {
                    var cy = v.Y(p.Distance + (i * p.Spacing));
                    r.FillCircle(x + radius, cy, radius, main);
                    r.FillCircle(x + radius, cy, radius * 0.55f, accent);
                }

                break;
            case PlacementKind.Barrier:
                r.FillRect(x, y, w, h, main);
                for (var s = 0; s < 6; s += 2)
                {
                    // Three stripes, each a sixth wide and set in by half a sixth: on a 60-pixel
                    // barrier they cover 5–15, 25–35 and 45–55.
                    r.FillRect(x + (w * (s + 0.5f) / 6f), y, w / 6f, h, accent);
                }

                break;
            case PlacementKind.RollingPin:
                // The body is inset by half the depth at both ends, so the round ends, of that
                // radius, finish flush with the footprint.
                r.FillRect(x + (h * 0.5f), y + (h * 0.15f), w - h, h * 0.7f, main);
                r.FillCircle(x + (h * 0.5f), y + (h * 0.5f), h * 0.5f, accent);
                r.FillCircle(x + w - (h * 0.5f), y + (h * 0.5f), h * 0.5f, accent);
                break;
            case PlacementKind.Dog:
                r.FillCircle(x + (w * 0.5f), y + (h * 0.62f), w * 0.5f, main);
                r.FillCircle(x + (w * 0.5f), y + (h * 0.22f), w * 0.36f, main);
                r.FillCircle(x + (w * 0.2f), y + (h * 0.16f), w * 0.16f, accent);
                r.FillCircle(x + (w * 0.8f), y + (h * 0.16f), w * 0.16f, accent);
                break;
            case PlacementKind.Arm:
                // Uses Sleeve and Skin directly, so changing the Arm entry in Colours leaves this
                // shape as it is.
                r.FillRect(x, y + (h * 0.2f), w, h * 0.6f, Sleeve.WithAlpha(alpha));
                // The hand goes on the inner end, away from the track edge: the right end for a
                // left arm.
                var handX = p.Lane < 0f ? x + w : x;
                r.FillCircle(handX, y + (h * 0.5f), h * 0.5f, Skin.WithAlpha(alpha));
                break;
            case PlacementKind.SellBand:
                r.FillRect(x, y, w, h, main);
                for (var s = 1; s < 6; s++)
                {
                    r.FillRect(x + 2, y + (h * s / 6f), w - 4, MathF.Max(1f, h / 40f), accent);
                }

                r.FillTriangle(x + (w * 0.5f), y + (h * 0.3f), x + (w * 0.3f), y + (h * 0.55f), x + (w * 0.7f), y + (h * 0.55f), accent);
                break;
            default:
                // A gate: two posts and the band between them in the topping's colour.
                r.FillRect(x, y, w, h, main);
                r.FillRect(x, y - 2, h * 0.6f, h + 4, accent);
                r.FillRect(x + w - (h * 0.6f), y - 2, h * 0.6f, h + 4, accent);
                break;
        }
    }

    /// <summary>The name a piece is shown with: its kind as the file spells it, and a row's count.</summary>
    public static string Name(EditorPiece p) =>
        p.IsRow && p.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $"{p.Kind} ×{p.Count}") : p.Kind.ToString();

    /// <summary>
    /// Kinds not listed, SellBand among them, take the last entry. For gates the main colour fills
    /// the band and the accent the posts.
    /// </summary>
    public static (Paint Main, Paint Accent) Colours(PlacementKind kind) => kind switch
    {
        PlacementKind.Cone => (new Paint(214, 160, 88), new Paint(252, 236, 240)),
        PlacementKind.CreamGate => (new Paint(250, 246, 232), new Paint(120, 110, 130)),
        PlacementKind.FrostingGate => (new Paint(255, 140, 190), new Paint(120, 110, 130)),
        PlacementKind.CherryGate => (new Paint(210, 30, 50), new Paint(120, 110, 130)),
        PlacementKind.OreoGate => (new Paint(64, 46, 40), new Paint(120, 110, 130)),
        PlacementKind.OrangeGate => (new Paint(255, 140, 20), new Paint(120, 110, 130)),
        PlacementKind.CaramelGate => (new Paint(196, 122, 44), new Paint(120, 110, 130)),
        PlacementKind.CandyGate => (new Paint(150, 90, 230), new Paint(120, 110, 130)),
        PlacementKind.UpgradeGate => (new Paint(250, 204, 40), new Paint(60, 150, 220)),
        PlacementKind.Barrier => (new Paint(220, 40, 40), new Paint(255, 255, 255)),
        PlacementKind.RollingPin => (new Paint(204, 160, 110), new Paint(150, 100, 60)),
        PlacementKind.Dog => (new Paint(150, 100, 60), new Paint(80, 50, 30)),
        PlacementKind.Arm => (Skin, Sleeve),
        _ => (new Paint(84, 92, 104), new Paint(120, 220, 120)),
    };

    private static void DrawTrack(Raster r, MapView v, Scene scene, float from, float to)
    {
        var top = v.Y(to);
        var height = v.Y(from) - top;
        var half = TrackMetrics.HalfWidth;
        r.FillRect(v.WorldX(-half), top, half * 2 * v.Scale, height, Surface);
        r.FillRect(v.WorldX(-half - 0.35f), top, 0.35f * v.Scale, height, Edge);
        r.FillRect(v.WorldX(half), top, 0.35f * v.Scale, height, Edge);

        // Where the snapping lets a piece go: faint lines along the half lanes and across at each distance step.
        for (var lane = -LevelEditor.MaxLane; lane <= LevelEditor.MaxLane + 0.001f; lane += scene.LaneStep)
        {
            // The tolerance absorbs rounding from repeatedly adding the step. Lane 1 counts as
            // whole and gets the stronger line; lane 0.5 gets the fainter one.
            var whole = MathF.Abs(lane - MathF.Round(lane)) < 0.001f;
            r.FillRect(v.LaneX(lane) - 0.5f, top, 1, height, Ink.WithAlpha(whole ? (byte)40 : (byte)18));
        }

        // Lines closer than 6 pixels would blur together: a step of 0.5 is drawn at scale 14 (7
        // pixels) but not at scale 10 (5 pixels).
        if (scene.DistanceStep * v.Scale >= 6f)
        {
            // Starts at the first multiple of the step in range, so lines stay on snapping places
            // while scrolling: from 3.2 with step 2 gives 4. It stops at the track length, as
            // SnapDistance does.
            for (var d = MathF.Ceiling(Math.Max(0f, from) / scene.DistanceStep) * scene.DistanceStep; d <= Math.Min(to, scene.TrackLength); d += scene.DistanceStep)
            {
                r.FillRect(v.WorldX(-half), v.Y(d), half * 2 * v.Scale, 1, Ink.WithAlpha(14));
            }
        }

        // The painted lane lines between the lanes, as on the track in the game.
        r.FillRect(v.WorldX(-TrackMetrics.LaneWidth * 0.5f) - 1, top, 2, height, LaneLine);
        r.FillRect(v.WorldX(TrackMetrics.LaneWidth * 0.5f) - 1, top, 2, height, LaneLine);
    }

    private static void DrawRuler(Raster r, MapView v, MapFonts fonts, float from, float to)
    {
        var x = v.WorldX(-TrackMetrics.HalfWidth - 0.35f);
        var unitPixels = v.Scale;
        var labelEvery = unitPixels >= 16f ? 5 : 10;
        for (var d = (int)MathF.Ceiling(from); d <= (int)MathF.Floor(to); d++)
        {
            var y = v.Y(d);
            // At scale 14 the tens are labelled with 12-pixel ticks, other fives get 8 and the
            // rest 4. From scale 16 the fives are labelled too.
            var length = d % labelEvery == 0 ? 12f : d % 5 == 0 ? 8f : 4f;
            // Below 5 pixels per unit the single-unit ticks would crowd, so only the fives and
            // tens remain.
            if (length <= 4f && unitPixels < 5f)
            {
                continue;
            }

            r.FillRect(x - length, y, length, 1, Ink);
            if (d % labelEvery == 0)
            {
                var text = d.ToString(CultureInfo.InvariantCulture);
                var w = Raster.Measure(fonts.Small, text);
                // Subtracting the measured width right-aligns the numbers, ending 2 pixels clear
                // of the longest tick.
                r.Text(fonts.Small, text, x - 14 - w, y - (fonts.SmallHeight * 0.55f), Ink);
            }
        }
    }

    private static void DrawStartAndFinish(Raster r, MapView v, Scene scene, MapFonts fonts)
    {
        var half = TrackMetrics.HalfWidth;
        var left = v.WorldX(half + 0.5f);

        // The hand where it starts.
        r.FillCircle(v.LaneX(0f), v.Y(0f), Math.Max(0.6f * v.Scale, 5f), Skin);
        r.Text(fonts.Small, "start", left, v.Y(0f) - (fonts.SmallHeight * 0.5f), Ink);

        // The finish line, chequered, and the customers waiting past it.
        var y = v.Y(scene.TrackLength);
        var square = 0.6f * v.Scale;
        // Rounded up so the squares cover the full width; the last column is then cut at the
        // track's right edge.
        var columns = (int)MathF.Ceiling(half * 2 / 0.6f);
        for (var c = 0; c < columns; c++)
        {
            for (var row = 0; row < 2; row++)
            {
                var dark = (c + row) % 2 == 0;
                var sx = v.WorldX(-half) + (c * square);
                var width = MathF.Min(square, v.WorldX(half) - sx);
                // Both rows lie on the far side of the line, so the near edge of the chequers
                // marks the track length exactly.
                r.FillRect(sx, y - ((row + 1) * square * 0.5f), width, square * 0.5f, dark ? Ink : LaneLine);
            }
        }

        r.Text(fonts.Normal, "finish", left, y - (fonts.NormalHeight * 0.6f), Ink);
        for (var i = 0; i < scene.FinishArms; i++)
        {
            var distance = scene.TrackLength + TrackMetrics.FinishArmsStart + (i * TrackMetrics.FinishArmSpacing);
            // Customers alternate left and right, beginning on the left. They are made here from
            // the count alone and are not in the scene's pieces, so they get no labels of their
            // own.
            var arm = new EditorPiece(PlacementKind.Arm, i % 2 == 0 ? -1f : 1f, distance);
            Piece(r, v, arm, 255);
        }

        if (scene.FinishArms > 0)
        {
            var first = scene.TrackLength + TrackMetrics.FinishArmsStart;
            r.Text(fonts.Small, string.Create(CultureInfo.InvariantCulture, $"customers ×{scene.FinishArms}"), left, v.Y(first) - (fonts.SmallHeight * 0.5f), Ink);
        }
    }

    private static void Label(Raster r, MapView v, EditorPiece p, GlyphBitmaps? font, bool detail)
    {
        var (x, y, w, h) = Bounds(v, p);
        var text = detail
            ? string.Create(CultureInfo.InvariantCulture, $"{Name(p)} · lane {JsonText.Number(p.Lane)} · {JsonText.Number(p.Distance)}")
            : Name(p);
        var width = Raster.Measure(font, text);
        var height = font?.PixelSize ?? 11;

        // Beside the piece, on the side of the track with more room, so the label hides as little as possible.
        var tx = p.Lane > 0.25f ? x - width - 6 : x + w + 6;
        // An arm's footprint runs out to the track edge, so its label goes on the inner side,
        // chosen by the same sign test as in Bounds. The gap is 8 pixels because the hand sticks
        // out half the arm's height, about 5 pixels at scale 14.
        if (p.Kind == PlacementKind.Arm)
        {
            tx = p.Lane < 0f ? x + w + 8 : x - width - 8;
        }

        var ty = y + (h * 0.5f) - (height * 0.55f);
        // A row is labelled beside its first cone, the place its distance names, rather than
        // halfway along its length.
        if (p.IsRow)
        {
            ty = v.Y(p.Distance) - (height * 0.55f);
        }

        r.FillRect(tx - 2, ty - 1, width + 4, height + 3, LabelBack);
        r.Text(font, text, tx, ty, Ink);
    }
}
