using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// Where the editor's parts sit in a window of a given size: the bar across the top, the palette of kinds down the
/// left, the bar of the selected piece along the bottom with its buttons, and the map in the rest.
/// </summary>
internal sealed class EditorLayout
{
    public const float TopHeight = 58f;
    public const float BottomHeight = 78f;
    private const float RulerRoom = 52f;
    private const float LabelRoom = 150f;
    private const float ButtonSize = 26f;

    /// <summary>The stretch of track the map shows at least, where the window's height allows.</summary>
    private const float MinVisibleDistance = 30f;

    public static readonly PlacementKind[] Kinds = Enum.GetValues<PlacementKind>();

    public EditorLayout(int width, int height)
    {
        Width = width;
        Height = height;
        PaletteWidth = Math.Clamp(width * 0.25f, 130f, 210f);
        MapLeft = PaletteWidth;
        MapTop = TopHeight;
        MapWidth = Math.Max(40f, width - PaletteWidth);
        MapHeight = Math.Max(40f, height - TopHeight - BottomHeight);
        var trackUnits = (TrackMetrics.HalfWidth + 0.35f) * 2f;
        // To scale, and as large as the width allows while the map still shows a good stretch of the track.
        Scale = Math.Clamp(Math.Min((MapWidth - RulerRoom - LabelRoom) / trackUnits, MapHeight / MinVisibleDistance), 10f, 34f);
        var group = RulerRoom + (trackUnits * Scale) + LabelRoom;
        CentreX = MapLeft + Math.Max(0f, (MapWidth - group) * 0.5f) + RulerRoom + (trackUnits * Scale * 0.5f);
        RowHeight = Math.Min(46f, MapHeight / Kinds.Length);
        var y = height - BottomHeight + 40f;
        CountMinus = (90f, y, ButtonSize, ButtonSize);
        CountPlus = (90f + ButtonSize + 44f, y, ButtonSize, ButtonSize);
        SpacingMinus = (330f, y, ButtonSize, ButtonSize);
        SpacingPlus = (330f + ButtonSize + 44f, y, ButtonSize, ButtonSize);
    }

    public int Width { get; }

    public int Height { get; }

    public float PaletteWidth { get; }

    public float MapLeft { get; }

    public float MapTop { get; }

    public float MapWidth { get; }

    public float MapHeight { get; }

    public float Scale { get; }

    public float CentreX { get; }

    public float RowHeight { get; }

    public (float X, float Y, float W, float H) CountMinus { get; }

    public (float X, float Y, float W, float H) CountPlus { get; }

    public (float X, float Y, float W, float H) SpacingMinus { get; }

    public (float X, float Y, float W, float H) SpacingPlus { get; }

    /// <summary>The map showing the track from <paramref name="bottomDistance"/> up.</summary>
    public MapView View(float bottomDistance) => new(MapLeft, MapTop, MapWidth, MapHeight, Scale, CentreX, bottomDistance);

    /// <summary>The palette row of each kind: its top edge.</summary>
    public float RowTop(int index) => MapTop + (index * RowHeight);

    /// <summary>The kind whose palette row holds the point, or null.</summary>
    public PlacementKind? PaletteAt(float x, float y)
    {
        if (x < 0f || x >= PaletteWidth || y < MapTop)
        {
            return null;
        }

        var row = (int)((y - MapTop) / RowHeight);
        return row >= 0 && row < Kinds.Length ? Kinds[row] : null;
    }

    public static bool Inside((float X, float Y, float W, float H) r, float x, float y) => x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H;
}
