using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A clickable element: a click is the pointer going down inside it and coming up inside it again, with no other
/// button on top at either moment. Callbacks run in the Update phase of the frame in which the pointer came up.
/// The hit area is the object's <see cref="UI.RectTransform"/>; only buttons are hit-tested, so an image drawn over
/// a button does not block it.
/// </summary>
public sealed class Button : Component
{
    [SerializeField] private bool _interactable = true;
    private readonly List<Action> _onClick = [];
    private RectTransform? _rect;

    /// <summary>When false the button takes no clicks; groups above can switch the same off (<see cref="CanvasGroup.Interactable"/>).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Called in order on every click. Made at run time; copies of the object start with an empty list.</summary>
    public List<Action> OnClick => _onClick;

    /// <summary>The effect every click plays; none (an invalid id) until the game chooses one.</summary>
    public static SoundId ClickSound { get; set; } = new(-1);

    /// <summary>The button's hit area; added to the object on first use when it has none.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.GetOrAdd(GameObject);

    /// <summary>True between a press that went down on this button and the release.</summary>
    public bool IsPressed => ReferenceEquals(UiInput.PressedButton, this);

    internal bool CanTakeClicks => IsActiveAndEnabled && _interactable && CanvasGroup.IsInteractable(Transform);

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
}
