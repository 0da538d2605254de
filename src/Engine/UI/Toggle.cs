using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A switch: a click (or Enter while focused) flips <see cref="IsOn"/> and tells <see cref="Changed"/>. What it
/// switches usually lives elsewhere (the sound, the window), so the owner also sets it from there with
/// <see cref="SetWithoutNotify"/> whenever that changes by another way (a key).
/// </summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool _isOn;
    private readonly List<Action<bool>> _changed = [];

    /// <summary>Shown while on, hidden while off; none shows nothing.</summary>
    public GameObject? onMark;

    /// <summary>Shown while off, hidden while on; none shows nothing.</summary>
    public GameObject? offMark;

    /// <summary>Called in order with the new state on every flip by the player. Made at run time; copies start empty.</summary>
    public List<Action<bool>> Changed => _changed;

    /// <summary>The switch's state; setting it to a new value tells <see cref="Changed"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }

            SetWithoutNotify(value);
            for (var i = 0; i < _changed.Count; i++)
            {
                try
                {
                    _changed[i](value);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
    }

    /// <summary>Sets the state and its marks without telling anyone: for showing a change made elsewhere.</summary>
    public void SetWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    /// <summary>Flips the switch, as a click does.</summary>
    public void Flip()
    {
        AudioSystem.Play(Button.ClickSound);
        IsOn = !_isOn;
    }

    /// <summary>Called when created: the marks show the state the toggle was made with.</summary>
    protected override void Awake() => ShowState();

    /// <summary>A click flips the switch.</summary>
    protected internal override void OnPointerUp(Vector2 screenPoint, bool over)
    {
        if (over)
        {
            Flip();
        }
    }

    private void ShowState()
    {
        if (onMark.Exists() && onMark.ActiveSelf != _isOn)
        {
            onMark.SetActive(_isOn);
        }

        if (offMark.Exists() && offMark.ActiveSelf == _isOn)
        {
            offMark.SetActive(!_isOn);
        }
    }
}
