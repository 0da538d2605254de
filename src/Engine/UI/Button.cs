using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A clickable element: a click is the pointer going down inside it and coming up inside it again, with no other
/// control on top at either moment. Callbacks run in the Update phase of the frame in which the pointer came up.
/// The hit area is the object's <see cref="UI.RectTransform"/>; only controls are hit-tested, so an image drawn over
/// a button does not block it.
/// </summary>
public sealed class Button : Selectable
{
    private readonly List<Action> _onClick = [];

    /// <summary>Called in order on every click. Made at run time; copies of the object start with an empty list.</summary>
    public List<Action> OnClick => _onClick;

    /// <summary>The effect every click plays; none (an invalid id) until the game chooses one.</summary>
    public static SoundId ClickSound { get; set; } = new(-1);

    /// <summary>True between a press that went down on this button and the release.</summary>
    public bool IsPressed => ReferenceEquals(UiInput.PressedControl, this);

    internal bool CanTakeClicks => CanTakeInput;

    /// <summary>Runs the click callbacks as if clicked; an exception in one is logged and the rest still run.</summary>
    public void Click()
    {
        AudioSystem.Play(ClickSound);
        for (var i = 0; i < _onClick.Count; i++)
        {
            try
            {
                _onClick[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    /// <summary>A click: up over the button it went down on.</summary>
    protected internal override void OnPointerUp(Vector2 screenPoint, bool over)
    {
        if (over)
        {
            Click();
        }
    }
}
