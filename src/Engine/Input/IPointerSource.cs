namespace Tinmarsh.Engine.Input;

/// <summary>Feeds the pointer model once per frame: the mouse in the window, a script or a bot headless.</summary>
public interface IPointerSource
{
    /// <summary>Called once per frame, before Start, with last frame's state in <paramref name="frame"/>; fill in this frame's.</summary>
    void Sample(ref PointerFrame frame);
}
