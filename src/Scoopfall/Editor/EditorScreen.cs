using System.Globalization;
using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// The editor as the designer uses it, without the window: pointer and keys in, one picture a frame out. Dragging a
/// piece moves it, dragging a kind out of the palette adds one, dragging the map or turning the wheel moves along the
/// track; the snapped place is shown while dragging, and the change is made when the button is let go.
/// </summary>
internal sealed class EditorScreen
{
    private static readonly Paint Bar = new(250, 248, 244);
    private static readonly Paint Line = new(210, 204, 196);
    private static readonly Paint Faint = new(110, 104, 112);
    private static readonly Paint Problem = new(190, 30, 40);
    private static readonly Paint Button = new(236, 232, 226);
    private static readonly Paint Done = new(30, 120, 60);

    private readonly LevelEditor _editor;
    private readonly MapFonts _fonts;
    private readonly string _heading;
    private Drag _drag;
    private float _grabLane;
    private float _grabDistance;
    private float _panFromY;
    private float _panFromDistance;
    private PlacementKind _newKind;
    private (EditorPiece Piece, int Index)? _ghost;
    private bool _quitAsked;
    private int _checkedVersion = -1;
    private int _version;
    private IReadOnlyList<string> _problems = [];

    public EditorScreen(LevelEditor editor, string heading, MapFonts fonts, int width, int height)
    {
        _editor = editor;
        _heading = heading;
        _fonts = fonts;
        Resize(width, height);
    }

    private enum Drag
    {
        None,
        Piece,
        NewPiece,
        Pan,
    }

    public LevelEditor Editor => _editor;

    public EditorLayout Layout { get; private set; } = null!;

    /// <summary>The distance at the bottom edge of the map.</summary>
    public float BottomDistance { get; set; } = -2f;

    public MapView View => Layout.View(BottomDistance);

    /// <summary>Set when the designer asked to quit (Escape; twice with unsaved changes).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Set by P: the distance to play from; the window starts the game and clears it.</summary>
    public float? PlayRequested { get; set; }

    /// <summary>The line under the top bar: what was saved, what went wrong, what Escape will do.</summary>
    public string Status { get; set; } = string.Empty;

    /// <summary>Whether <see cref="Status"/> says something went wrong (shown in red) rather than what was done.</summary>
    public bool StatusIsProblem { get; set; }

    /// <summary>
    /// The checks that run as the layout changes: each message is one line of the panel over the map. Null for none;
    /// the static checks of the content check plug in here.
    /// </summary>
    public Func<LevelEditor, IReadOnlyList<string>>? Checks { get; init; }

    public void Resize(int width, int height)
    {
        Layout = new EditorLayout(width, height);
        ClampScroll();
    }

    public void PointerDown(float x, float y)
    {
        var l = Layout;
        var selected = _editor.Selected;
        if (selected >= 0 && y >= l.Height - EditorLayout.BottomHeight)
        {
            var changed = EditorLayout.Inside(l.CountMinus, x, y) ? _editor.StepCount(selected, -1)
                : EditorLayout.Inside(l.CountPlus, x, y) ? _editor.StepCount(selected, 1)
                : EditorLayout.Inside(l.SpacingMinus, x, y) ? _editor.StepSpacing(selected, -1)
                : EditorLayout.Inside(l.SpacingPlus, x, y) && _editor.StepSpacing(selected, 1);
            Changed(changed);
            return;
        }

        if (l.PaletteAt(x, y) is { } kind)
        {
            _drag = Drag.NewPiece;
            _newKind = kind;
            _ghost = null;
            return;
        }

        var v = View;
        if (!v.Contains(x, y))
        {
            return;
        }

        var lane = v.LaneAt(x);
        var distance = v.DistanceAt(y);
        var reach = 14f / v.Scale;
        var hit = _editor.HitTest(lane, distance, Math.Max(0.45f, reach / TrackMetrics.LaneWidth), Math.Max(0.6f, reach));
        _editor.Selected = hit;
        if (hit >= 0)
        {
            var p = _editor.Pieces[hit];
            _drag = Drag.Piece;
            _grabLane = lane - p.Lane;
            _grabDistance = distance - p.Distance;
            _ghost = (p, hit);
        }
        else
        {
            _drag = Drag.Pan;
            _panFromY = y;
            _panFromDistance = BottomDistance;
        }
    }

    public void PointerMove(float x, float y)
    {
        var v = View;
        switch (_drag)
        {
            case Drag.Pan:
                BottomDistance = _panFromDistance + ((y - _panFromY) / v.Scale);
                ClampScroll();
                break;
            case Drag.Piece when _ghost is { } g:
                _ghost = (g.Piece with { Lane = _editor.SnapLane(v.LaneAt(x) - _grabLane), Distance = _editor.SnapDistance(v.DistanceAt(y) - _grabDistance) }, g.Index);
                break;
            case Drag.NewPiece:
                _ghost = v.Contains(x, y) ? (new EditorPiece(_newKind, _editor.SnapLane(v.LaneAt(x)), _editor.SnapDistance(v.DistanceAt(y))), -1) : null;
                break;
        }
    }

    public void PointerUp(float x, float y)
    {
        PointerMove(x, y);
        var inside = View.Contains(x, y);
        switch (_drag)
        {
            case Drag.Piece when _ghost is { } g && inside:
                Changed(_editor.Move(g.Index, g.Piece.Lane, g.Piece.Distance));
                break;
            case Drag.NewPiece when _ghost is { } g && inside:
                _editor.Add(g.Piece.Kind, g.Piece.Lane, g.Piece.Distance);
                Changed(true);
                break;
        }

        _drag = Drag.None;
        _ghost = null;
    }

    /// <summary>While a piece is dragged against the top or bottom of the map, the map moves along under it.</summary>
    public void Tick(float seconds, float pointerY)
    {
        if (_drag is not (Drag.Piece or Drag.NewPiece))
        {
            return;
        }

        var v = View;
        var edge = pointerY < v.Top + 28f ? 1f : pointerY > v.Bottom - 28f ? -1f : 0f;
        if (edge != 0f)
        {
            BottomDistance += edge * 24f * seconds;
            ClampScroll();
        }
    }

    public void Wheel(float turns)
    {
        BottomDistance += turns * 4f;
        ClampScroll();
    }

    public void Key(EditorKey key, bool control, bool shift)
    {
        var selected = _editor.Selected;
        var v = View;
        if (key is not (EditorKey.Escape or EditorKey.WindowClose))
        {
            _quitAsked = false;
        }

        switch (key)
        {
            case EditorKey.Z when control && shift:
            case EditorKey.Y when control:
                Changed(_editor.Redo(), nothing: "Nothing to redo.");
                break;
            case EditorKey.Z when control:
                Changed(_editor.Undo(), nothing: "Nothing to undo.");
                break;
            case EditorKey.S when control:
                Save();
                break;
            case EditorKey.Delete or EditorKey.Backspace when selected >= 0:
                _editor.Remove(selected);
                Changed(true);
                break;
            case EditorKey.G:
                _editor.NextDistanceStep();
                break;
            case EditorKey.LeftBracket when selected >= 0:
                Changed(_editor.StepCount(selected, -1));
                break;
            case EditorKey.RightBracket when selected >= 0:
                Changed(_editor.StepCount(selected, 1));
                break;
            case EditorKey.Comma when selected >= 0:
                Changed(_editor.StepSpacing(selected, -1));
                break;
            case EditorKey.Period when selected >= 0:
                Changed(_editor.StepSpacing(selected, 1));
                break;
            case EditorKey.Up or EditorKey.Down when selected >= 0:
                var p = _editor.Pieces[selected];
                Changed(_editor.Move(selected, p.Lane, p.Distance + (key == EditorKey.Up ? _editor.DistanceStep : -_editor.DistanceStep)));
                break;
            case EditorKey.Left or EditorKey.Right when selected >= 0:
                var q = _editor.Pieces[selected];
                Changed(_editor.Move(selected, q.Lane + (key == EditorKey.Right ? LevelEditor.LaneStep : -LevelEditor.LaneStep), q.Distance));
                break;
            case EditorKey.Up or EditorKey.PageUp:
                Wheel(key == EditorKey.Up ? 1f : v.Height / v.Scale / 4f * 0.9f);
                break;
            case EditorKey.Down or EditorKey.PageDown:
                Wheel(key == EditorKey.Down ? -1f : -v.Height / v.Scale / 4f * 0.9f);
                break;
            case EditorKey.Home:
                BottomDistance = -2f;
                ClampScroll();
                break;
            case EditorKey.End:
                BottomDistance = _editor.TrackLength;
                ClampScroll();
                break;
            case EditorKey.P:
                // Just behind what the map shows, so the run arrives at it.
                PlayRequested = Math.Clamp(MathF.Floor(BottomDistance + 1f), 0f, _editor.TrackLength);
                break;
            case EditorKey.Escape when _drag != Drag.None:
                _drag = Drag.None;
                _ghost = null;
                break;
            case EditorKey.Escape or EditorKey.WindowClose when _editor.IsDirty && !_quitAsked:
                _quitAsked = true;
                Status = "Unsaved changes: Ctrl+S saves them, Escape or closing the window again quits without saving.";
                StatusIsProblem = true;
                break;
            case EditorKey.Escape or EditorKey.WindowClose:
                QuitRequested = true;
                break;
        }
    }

    public void Save()
    {
        try
        {
            _editor.Save();
            Status = "Saved " + Relative(_editor.Path) + ".";
            StatusIsProblem = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status = $"Could not save {_editor.Path} ({ex.Message}); the edits are kept here, try again.";
            StatusIsProblem = true;
        }
    }

    public void Draw(Raster r)
    {
        if (_checkedVersion != _version && Checks is { } checks)
        {
            _problems = checks(_editor);
            _checkedVersion = _version;
        }

        var l = Layout;
        var v = View;
        MapPainter.Draw(r, v, new MapPainter.Scene(_editor.Pieces, _editor.TrackLength, _editor.File.FinishArms)
        {
            Selected = _editor.Selected,
            Ghost = _ghost,
            DistanceStep = _editor.DistanceStep,
        }, _fonts);
        DrawProblems(r, v);
        DrawTop(r, l);
        DrawPalette(r, l);
        DrawBottom(r, l);
    }

    private void Changed(bool changed, string? nothing = null)
    {
        if (changed)
        {
            _version++;
            Status = string.Empty;
        }
        else if (nothing is not null)
        {
            Status = nothing;
            StatusIsProblem = false;
        }
    }

    private void ClampScroll()
    {
        if (Layout is null)
        {
            return;
        }

        var visible = Layout.MapHeight / Layout.Scale;
        var end = _editor.TrackLength + MapView.PastFinish(_editor.File.FinishArms) + 2f;
        BottomDistance = Math.Clamp(BottomDistance, -3f, Math.Max(-3f, end - visible));
    }

    private void DrawTop(Raster r, EditorLayout l)
    {
        r.FillRect(0, 0, l.Width, EditorLayout.TopHeight, Bar);
        r.FillRect(0, EditorLayout.TopHeight - 1, l.Width, 1, Line);
        var title = _heading + (_editor.IsDirty ? "  ● unsaved" : string.Empty);
        r.Text(_fonts.Large, title, 10, 6, MapPainter.Ink);
        var snap = string.Create(CultureInfo.InvariantCulture, $"snap: ½ lane, distance {JsonText.Number(_editor.DistanceStep)} (G)   ·   showing {MathF.Max(0f, MathF.Round(BottomDistance))}–{MathF.Round(View.TopDistance)} of {JsonText.Number(_editor.TrackLength)}");
        r.Text(_fonts.Small, Status.Length > 0 ? Status : snap, 10, 34, Status.Length == 0 ? Faint : StatusIsProblem ? Problem : Done);
    }

    private void DrawPalette(Raster r, EditorLayout l)
    {
        r.FillRect(0, l.MapTop, l.PaletteWidth, l.Height - l.MapTop - EditorLayout.BottomHeight, Bar);
        r.FillRect(l.PaletteWidth - 1, l.MapTop, 1, l.Height - l.MapTop - EditorLayout.BottomHeight, Line);
        var iconScale = Math.Min(l.RowHeight * 0.55f / 1.8f, 16f);
        for (var i = 0; i < EditorLayout.Kinds.Length; i++)
        {
            var kind = EditorLayout.Kinds[i];
            var top = l.RowTop(i);
            var middle = top + (l.RowHeight * 0.5f);
            if (_drag == Drag.NewPiece && _newKind == kind)
            {
                r.FillRect(0, top, l.PaletteWidth - 1, l.RowHeight, MapPainter.Highlight.WithAlpha(90));
            }

            // The icon is the map's own shape, drawn on a tiny map centred in the row's left part.
            var iconX = 8f + (1.4f * iconScale);
            var view = new MapView(0f, middle - 1f, 1f, 1f, iconScale, iconX, 0f);
            var piece = new EditorPiece(kind, 0f, kind == PlacementKind.Cone ? -0.8f : kind is PlacementKind.Dog or PlacementKind.SellBand ? -0.2f : 0f, kind == PlacementKind.Cone ? 2 : 1);
            if (kind == PlacementKind.Arm)
            {
                // An arm reaches in from the track's edge: the edge at the icon's right, the hand at its left.
                view = view with { CentreX = 8f - (1.4f * iconScale) };
                piece = piece with { Lane = 1.9f / TrackMetrics.LaneWidth };
            }

            MapPainter.Piece(r, view, piece, 255);
            r.Text(_fonts.Small, kind.ToString(), 14f + (2.8f * iconScale), middle - (_fonts.SmallHeight * 0.6f), MapPainter.Ink);
            r.FillRect(6, top + l.RowHeight - 1, l.PaletteWidth - 12, 1, Line.WithAlpha(120));
        }
    }

    private void DrawBottom(Raster r, EditorLayout l)
    {
        var top = l.Height - EditorLayout.BottomHeight;
        r.FillRect(0, top, l.Width, EditorLayout.BottomHeight, Bar);
        r.FillRect(0, top, l.Width, 1, Line);
        var keys = "drag: move · palette → map: add · Del: remove · Ctrl+Z/Y: undo/redo · Ctrl+S: save · P: play · Esc: quit";
        if (_editor.SelectedPiece is not { } p)
        {
            r.Text(_fonts.Normal, "Click a piece to select it, or drag a kind from the palette onto the track.", 10, top + 10, MapPainter.Ink);
            r.Text(_fonts.Small, keys, 10, top + 34, Faint);
            r.Text(_fonts.Small, "wheel, drag the map or PgUp/PgDn: move along the track · Home/End: start/finish", 10, top + 52, Faint);
            return;
        }

        r.Text(_fonts.Normal, string.Create(CultureInfo.InvariantCulture, $"placements[{_editor.Selected}] {p.Kind} at lane {JsonText.Number(p.Lane)}, distance {JsonText.Number(p.Distance)}"), 10, top + 10, MapPainter.Ink);
        if (!p.IsRow)
        {
            r.Text(_fonts.Small, "arrows: nudge · " + keys, 10, top + 40, Faint);
            return;
        }

        r.Text(_fonts.Small, "count  [ ]", 10f, top + 46, Faint);
        Stepper(r, l.CountMinus, l.CountPlus, JsonText.Number(p.Count));
        r.Text(_fonts.Small, "spacing  , .", l.SpacingMinus.X - 86f, top + 46, Faint);
        Stepper(r, l.SpacingMinus, l.SpacingPlus, JsonText.Number(p.Spacing));
    }

    private void Stepper(Raster r, (float X, float Y, float W, float H) minus, (float X, float Y, float W, float H) plus, string value)
    {
        foreach (var (b, sign) in new[] { (minus, "−"), (plus, "+") })
        {
            r.FillRect(b.X, b.Y, b.W, b.H, Button);
            r.StrokeRect(b.X, b.Y, b.W, b.H, 1, Line);
            r.Text(_fonts.Normal, sign, b.X + ((b.W - Raster.Measure(_fonts.Normal, sign)) * 0.5f), b.Y + ((b.H - _fonts.NormalHeight) * 0.5f), MapPainter.Ink);
        }

        var middle = minus.X + minus.W + ((plus.X - minus.X - minus.W - Raster.Measure(_fonts.Normal, value)) * 0.5f);
        r.Text(_fonts.Normal, value, middle, minus.Y + ((minus.H - _fonts.NormalHeight) * 0.5f), MapPainter.Ink);
    }

    private void DrawProblems(Raster r, MapView v)
    {
        if (_problems.Count == 0)
        {
            return;
        }

        // Each problem wrapped to the map's width; the panel holds the first few lines and says how many more there are.
        const int MaxLines = 7;
        var lines = new List<string>();
        var shownProblems = 0;
        foreach (var problem in _problems)
        {
            var wrapped = Wrap(problem, v.Width - 16f);
            if (lines.Count + wrapped.Count > MaxLines - 1 && shownProblems > 0)
            {
                break;
            }

            lines.AddRange(wrapped);
            shownProblems++;
        }

        if (shownProblems < _problems.Count)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"… and {_problems.Count - shownProblems} more"));
        }

        var height = _fonts.SmallHeight + 5f;
        r.FillRect(v.Left, v.Top, v.Width, (lines.Count * height) + 8f, new Paint(255, 236, 236, 235));
        for (var i = 0; i < lines.Count; i++)
        {
            r.Text(_fonts.Small, lines[i], v.Left + 8f, v.Top + 4f + (i * height), Problem);
        }
    }

    private List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raster.Measure(_fonts.Small, candidate) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    private static string Relative(string path)
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, path);
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative;
    }
}
