namespace Tinmarsh.Engine.Input;

/// <summary>Feeds the pointer model once per step: the mouse in the window, a script or a bot headless.</summary>
public interface IPointerSource
{
    /// <summary>
    /// Called once per step of the frame loop (once per frame, unless a long frame runs as several steps), before
    /// Start, with the last step's state in <paramref name="frame"/>; fill in this step's.
    /// </summary>
    void Sample(ref PointerFrame frame);
}
