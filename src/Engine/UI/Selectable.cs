using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A control the pointer can press and the keys can reach: buttons, toggles and sliders. One of them at a time has
/// the focus (<see cref="UiFocus"/>); arrows and Tab move it, Enter presses the focused one. The hit area is the
/// object's <see cref="UI.RectTransform"/>.
/// </summary>
public abstract class Selectable : Component
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _takesFocusFirst;
    private RectTransform? _rect;

    /// <summary>When false the control takes no presses and no focus; groups above can switch the same off (<see cref="CanvasGroup.Interactable"/>).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>
    /// Whether Enter presses this control while nothing has the focus (the one obvious choice on its panel, as
    /// Continue is); otherwise Enter with no focus is a press on no control.
    /// </summary>
    public bool TakesFocusFirst
    {
        get => _takesFocusFirst;
        set => _takesFocusFirst = value;
    }

    /// <summary>Shown while this control has the focus, hidden otherwise; none draws no mark.</summary>
    public GameObject? focusMark;

    /// <summary>The control's hit area; added to the object on first use when it has none.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.GetOrAdd(GameObject);

    /// <summary>The topmost control that would take a press at the window pixel, or none: a press there is on no control.</summary>
    public static Selectable? At(Vector2 screenPoint) => UiInput.HitTest(screenPoint);

    /// <summary>Whether this control has the focus.</summary>
    public bool IsFocused => ReferenceEquals(UiFocus.Focused, this);

    /// <summary>Whether Enter on the focused control is a press on it; a slider takes the arrows instead.</summary>
    public virtual bool TakesSubmit => true;

    /// <summary>Whether the control can be pressed or focused now: active, enabled, interactable, on a canvas that is seen.</summary>
    public bool CanTakeInput => IsActiveAndEnabled && _interactable && CanvasGroup.IsInteractable(Transform) && RectTransform.Canvas is { IsVisible: true };

    /// <summary>The middle of the control in window pixels: where a key's press on it lands.</summary>
    public Vector2 ScreenCenter => RectTransform.GetScreenRect().Center;

    /// <summary>
    /// Called when the focused control gets an arrow along <paramref name="direction"/> (x right, y down); true when
    /// the control used it (a slider steps), false to let the focus move on.
    /// </summary>
    public virtual bool OnNavigate(Vector2 direction) => false;

    /// <summary>Called in the Update phase when the pointer goes down on the control.</summary>
    protected internal virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    /// <summary>Called in the Update phase of every step the pointer stays held after going down on the control.</summary>
    protected internal virtual void OnPointerDrag(Vector2 screenPoint)
    {
    }

    /// <summary>Called when the pointer that went down on the control comes up; <paramref name="over"/> when it came up over it, with no other control on top.</summary>
    protected internal virtual void OnPointerUp(Vector2 screenPoint, bool over)
    {
    }

    /// <summary>Called by <see cref="UiFocus"/> when the control gains or loses the focus.</summary>
    internal void ShowFocus(bool focused)
    {
        if (focusMark.Exists() && focusMark.ActiveSelf != focused)
        {
            focusMark.SetActive(focused);
        }
    }

    /// <summary>The focus leaves a control that is switched off.</summary>
    protected override void OnDisable()
    {
        if (IsFocused)
        {
            UiFocus.Clear();
        }
    }
}
