using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The shop, opened from the start panel's Shop button: its frame (title, Back) is the screens' shared one; the
/// looks on sale go into <see cref="body"/>, laid out when the screen opens.
/// </summary>
public sealed class ShopScreen : Component
{
    /// <summary>The screen this component fills.</summary>
    public UiScreen screen = null!;

    /// <summary>The area between the title and Back where the items go.</summary>
    public RectTransform body = null!;
}
