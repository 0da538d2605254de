using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// What the level editor edits, without a window: the pieces of one layout, the selection, the snapping steps,
/// undo and redo, and saving. Every change is one undo step; a drag is one change, made when the piece is let go.
/// </summary>
internal sealed class LevelEditor
{
    /// <summary>Pieces snap across the track to half lanes.</summary>
    public const float LaneStep = 0.5f;

    /// <summary>Lanes run from −1 (left) to +1 (right); past them a piece stands on the edge or the grass.</summary>
    public const float MaxLane = LayoutCheck.MaxLane;

    /// <summary>The distance steps a designer can switch between.</summary>
    public static readonly float[] DistanceSteps = [0.5f, 1f, 2f, 4f];

    /// <summary>Spacing of a row changes in tenths.</summary>
    public const float SpacingStep = 0.1f;

    /// <summary>Cones of a row closer than this stand in one place, as the content check says.</summary>
    public const float MinSpacing = LayoutCheck.SamePlace;

    public const float MaxSpacing = 10f;

    private readonly Stack<EditorPiece[]> _undo = new();
    private readonly Stack<EditorPiece[]> _redo = new();
    private EditorPiece[] _pieces;
    private EditorPiece[] _saved;
    private int _distanceStep = 1;

    public LevelEditor(LayoutFile file, string path, bool byteOrderMark = false)
    {
        File = file;
        Path = path;
        ByteOrderMark = byteOrderMark;
        _pieces = [.. file.Pieces];
        _saved = _pieces;
    }

    public LayoutFile File { get; }

    /// <summary>The layout file that saving writes.</summary>
    public string Path { get; }

    /// <summary>Whether the file started with a byte-order mark; saving keeps it.</summary>
    public bool ByteOrderMark { get; }

    public IReadOnlyList<EditorPiece> Pieces => _pieces;

    public float TrackLength => File.TrackLength;

    /// <summary>The selected piece's index, −1 for none.</summary>
    public int Selected { get; set; } = -1;

    public EditorPiece? SelectedPiece => Selected >= 0 && Selected < _pieces.Length ? _pieces[Selected] : null;

    /// <summary>The distance step pieces snap to along the track.</summary>
    public float DistanceStep => DistanceSteps[_distanceStep];

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Whether the pieces differ from what the file last saved (or read) holds.</summary>
    public bool IsDirty => !_pieces.AsSpan().SequenceEqual(_saved);

    /// <summary>Loads the layout file at <paramref name="path"/>; throws <see cref="FormatException"/> or <see cref="IOException"/> naming the problem.</summary>
    public static LevelEditor Open(string path)
    {
        var text = ContentFile.ReadText(path, out var byteOrderMark);
        return new(LayoutFile.Parse(text), path, byteOrderMark);
    }

    /// <summary>Switches to the next distance step, round after the largest.</summary>
    public void NextDistanceStep() => _distanceStep = (_distanceStep + 1) % DistanceSteps.Length;

    public float SnapLane(float lane) => Math.Clamp(MathF.Round(lane / LaneStep) * LaneStep, -MaxLane, MaxLane) + 0f;

    public float SnapDistance(float distance) => Math.Clamp(MathF.Round(distance / DistanceStep) * DistanceStep, 0f, TrackLength) + 0f;

    /// <summary>Adds a piece of <paramref name="kind"/> at the snapped place and selects it; returns its index.</summary>
    public int Add(PlacementKind kind, float lane, float distance)
    {
        Change([.. _pieces, new EditorPiece(kind, SnapLane(lane), SnapDistance(distance))]);
        Selected = _pieces.Length - 1;
        return Selected;
    }

    /// <summary>Moves a piece to the snapped place; false (and no undo step) when that is where it stands.</summary>
    public bool Move(int index, float lane, float distance)
    {
        var piece = _pieces[index];
        var moved = piece with { Lane = SnapLane(lane), Distance = SnapDistance(distance) };
        return Replace(index, moved);
    }

    public void Remove(int index)
    {
        var next = new List<EditorPiece>(_pieces);
        next.RemoveAt(index);
        Change([.. next]);
        Selected = -1;
    }

    /// <summary>Changes a row's count by <paramref name="delta"/>, from 1 to the layout's limit; other pieces are not rows.</summary>
    public bool StepCount(int index, int delta)
    {
        var piece = _pieces[index];
        return piece.IsRow && Replace(index, piece with { Count = Math.Clamp(piece.Count + delta, 1, LevelLayout.MaxCount) });
    }

    /// <summary>Changes a row's spacing by <paramref name="steps"/> tenths, within the editor's range.</summary>
    public bool StepSpacing(int index, int steps)
    {
        var piece = _pieces[index];
        var spacing = MathF.Round((piece.Spacing + (steps * SpacingStep)) * 10f) / 10f;
        return piece.IsRow && Replace(index, piece with { Spacing = Math.Clamp(spacing, MinSpacing, MaxSpacing) });
    }

    public bool Undo() => Swap(_undo, _redo);

    public bool Redo() => Swap(_redo, _undo);

    /// <summary>The file's text with the pieces as they are now.</summary>
    public string Render() => File.Render(_pieces);

    /// <summary>Writes the layout file atomically; afterwards the editor is not dirty.</summary>
    public void Save()
    {
        AtomicFile.WriteText(Path, Render(), ByteOrderMark);
        _saved = _pieces;
    }

    /// <summary>The piece nearest to (<paramref name="lane"/>, <paramref name="distance"/>) within the reach given, −1 for none; a row is hit along its length.</summary>
    public int HitTest(float lane, float distance, float laneReach, float distanceReach)
    {
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[i];
            var along = distance < p.Distance ? p.Distance - distance : distance > p.EndDistance ? distance - p.EndDistance : 0f;
            var across = MathF.Abs(lane - p.Lane);
            if (along <= distanceReach && across <= laneReach)
            {
                var score = (along / distanceReach) + (across / laneReach);
                if (score < bestScore)
                {
                    best = i;
                    bestScore = score;
                }
            }
        }

        return best;
    }

    private bool Replace(int index, EditorPiece piece)
    {
        if (piece == _pieces[index])
        {
            return false;
        }

        var next = (EditorPiece[])_pieces.Clone();
        next[index] = piece;
        Change(next);
        return true;
    }

    private void Change(EditorPiece[] next)
    {
        _undo.Push(_pieces);
        _redo.Clear();
        _pieces = next;
    }

    private bool Swap(Stack<EditorPiece[]> from, Stack<EditorPiece[]> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Push(_pieces);
        _pieces = from.Pop();
        if (Selected >= _pieces.Length)
        {
            Selected = -1;
        }

        return true;
    }
}
