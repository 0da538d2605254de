using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A value from 0 to 1 along a horizontal track: a press on the track sets it where the pointer is and a drag
/// (mouse or touch) moves it along; while focused, Left and Right step it by <see cref="Step"/>. The fill is
/// stretched from the track's left edge to the value and the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable
{
    [SerializeField] private float _value;
    [SerializeField] private float _step = 0.1f;
    private readonly List<Action<float>> _changed = [];
    private readonly List<Action<float>> _committed = [];

    /// <summary>Stretched over the part of the track below the value; none draws no fill.</summary>
    public RectTransform? fill;

    /// <summary>Placed on the track at the value; none draws no handle.</summary>
    public RectTransform? handle;

    /// <summary>Called in order with the new value whenever the player moves it. Made at run time; copies start empty.</summary>
    public List<Action<float>> Changed => _changed;

    /// <summary>
    /// Called in order with the value the player settled on: at the release of a press or drag, and after each arrow
    /// step. What is costly to do on every change of a drag (writing it down) belongs here. Made at run time.
    /// </summary>
    public List<Action<float>> Committed => _committed;

    /// <summary>How far one arrow key moves the value.</summary>
    public float Step
    {
        get => _step;
        set => _step = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.1f;
    }

    /// <summary>The value, kept in [0, 1]; setting a new one tells <see cref="Changed"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value)
            {
                return;
            }

            SetWithoutNotify(v);
            for (var i = 0; i < _changed.Count; i++)
            {
                try
                {
                    _changed[i](v);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
    }

    /// <summary>Enter does nothing to a slider: its middle is no value the player chose.</summary>
    public override bool TakesSubmit => false;

    /// <summary>Sets the value and moves the fill and handle without telling anyone: for showing a change made elsewhere.</summary>
    public void SetWithoutNotify(float value)
    {
        _value = Clamp(value);
        ShowValue();
    }

    /// <summary>Left and Right step the value; up and down leave it to the focus to move on.</summary>
    public override bool OnNavigate(Vector2 direction)
    {
        if (direction.X == 0f)
        {
            return false;
        }

        // Rounded to whole steps, so that ten presses from anywhere end on a value the keys can come back to.
        var steps = _step > 0f ? MathF.Round(_value / _step) : 0f;
        Value = (steps + MathF.Sign(direction.X)) * _step;
        Commit();
        return true;
    }

    /// <summary>Called when created: the fill and handle show the value the slider was made with.</summary>
    protected override void Awake() => ShowValue();

    /// <summary>A press on the track sets the value under the pointer.</summary>
    protected internal override void OnPointerDown(Vector2 screenPoint) => Value = ValueAt(screenPoint);

    /// <summary>A drag moves the value with the pointer, past the track's ends too (kept at 0 or 1).</summary>
    protected internal override void OnPointerDrag(Vector2 screenPoint) => Value = ValueAt(screenPoint);

    /// <summary>The press or drag ends: the value it left is the one settled on.</summary>
    protected internal override void OnPointerUp(Vector2 screenPoint, bool over) => Commit();

    /// <summary>The value at a window pixel: its place across the track, from the left edge (0) to the right (1).</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var rect = RectTransform.GetScreenRect();
        return rect.Width > 0f ? Clamp((screenPoint.X - rect.X) / rect.Width) : _value;
    }

    private void Commit()
    {
        for (var i = 0; i < _committed.Count; i++)
        {
            try
            {
                _committed[i](_value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private void ShowValue()
    {
        if (fill.Exists())
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(_value, fill.AnchorMax.Y);
        }

        if (handle.Exists())
        {
            handle.AnchorMin = new Vector2(_value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(_value, handle.AnchorMax.Y);
        }
    }
}
