using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// A screen over the rest of the interface (a menu, a dialog): its object is shown while it is open, and while it is
/// the top one of <see cref="UiScreens"/> only its controls take the focus and Escape presses its
/// <see cref="backButton"/>. Opened and closed through <see cref="UiScreens"/>.
/// </summary>
public sealed class UiScreen : Component
{
    private readonly List<Action> _opened = [];
    private readonly List<Action> _closed = [];

    /// <summary>What Escape (and the gamepad's B) presses while this screen is on top: its Back, Close or No.</summary>
    public Button? backButton;

    /// <summary>The control that has the focus when the screen opens; none: the first in drawing order.</summary>
    public Selectable? firstFocus;

    /// <summary>Called in order each time the screen opens, after it is shown. Made at run time.</summary>
    public List<Action> Opened => _opened;

    /// <summary>Called in order each time the screen closes, after it is hidden. Made at run time.</summary>
    public List<Action> Closed => _closed;

    /// <summary>Whether the screen is on the stack of open screens.</summary>
    public bool IsOpen => UiScreens.Contains(this);
}
