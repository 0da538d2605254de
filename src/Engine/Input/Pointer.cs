using System.Numerics;

namespace Tinmarsh.Engine.Input;

/// <summary>The primary pointer (first mouse button or first touch), as sampled at the start of the frame.</summary>
public static class Pointer
{
    private static PointerFrame s_frame;

    /// <summary>The button went down in this frame.</summary>
    public static bool WentDown => s_frame.WentDown;

    /// <summary>The button went up in this frame.</summary>
    public static bool WentUp => s_frame.WentUp;

    /// <summary>The button is held in this frame.</summary>
    public static bool IsHeld => s_frame.Held;

    /// <summary>Pointer position in screen pixels, with z = 0.</summary>
    public static Vector3 Position => new(s_frame.Position.X, s_frame.Position.Y, 0f);

    /// <summary>Called by the frame loop once per step (once per frame unless a long frame runs as several). Without a source the button reads as up, where it was last seen.</summary>
    internal static void Sample(IPointerSource? source)
    {
        var next = s_frame;
        next.WentDown = false;
        next.WentUp = false;
        if (source is null)
        {
            next.Held = false;
        }
        else
        {
            source.Sample(ref next);
        }

        s_frame = next;
    }

    internal static void Reset() => s_frame = default;
}
