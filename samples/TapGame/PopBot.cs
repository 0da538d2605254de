using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace TapGame;

/// <summary>Plays for --autoplay: two and a half taps a second at the highest block, one in three a little off.</summary>
public sealed class PopBot(int seed) : IPointerSource
{
    private readonly Random _random = new(seed);
    private float _untilTap;

    public void Sample(ref PointerFrame frame)
    {
        var wasHeld = frame.Held;
        frame.Held = !wasHeld && (_untilTap -= Time.UnscaledDeltaTime) <= 0f && PopLevel.Blocks.Count > 0;
        if (frame.Held)
        {
            var rect = PopLevel.Blocks[0].GetScreenRect();
            (_untilTap, frame.Position) = (0.4f, new(rect.X + (rect.Width * (_random.Next(3) == 0 ? 1.5f : 0.5f)), rect.Y + (rect.Height / 2f)));
        }

        (frame.WentDown, frame.WentUp) = (frame.Held && !wasHeld, !frame.Held && wasHeld);
    }
}
