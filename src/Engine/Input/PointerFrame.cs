using System.Numerics;

namespace Tinmarsh.Engine.Input;

/// <summary>What the primary pointer did during one frame, as a host reports it.</summary>
public struct PointerFrame
{
    /// <summary>The button went down during the frame.</summary>
    public bool WentDown;

    /// <summary>The button went up during the frame (it may also have gone down in the same frame).</summary>
    public bool WentUp;

    /// <summary>The button is down at the end of the frame.</summary>
    public bool Held;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Position;
}
