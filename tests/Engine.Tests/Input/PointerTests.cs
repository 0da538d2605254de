/*
 * Checks what the static Pointer reports after each frame when the host's scripted pointer
 * supplies the input. Script calls only queue up a change; a Step is needed before Pointer shows
 * it. The test framework builds a new instance for each test case, so each starts with its own
 * host and disposes it afterwards.
 */
using System.Numerics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tests.Input;

public sealed class PointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FramesReportDownUpHeldAndPixelPosition()
    {
        var script = new (Action<ScriptedPointer> Act, string Expected)[]
        {
            (p => p.Press(100, 200), "down held <100, 200, 0>"),
            (_ => { }, "held <100, 200, 0>"),
            (p => p.MoveBy(10, -5), "held <110, 195, 0>"),
            (p => p.Release(), "up <110, 195, 0>"),
            (_ => { }, "<110, 195, 0>"),

            // A tap shorter than a frame shows both edges in one frame, without being held.
            (p => { p.Press(5, 6); p.Release(); }, "down up <5, 6, 0>"),
            (_ => { }, "<5, 6, 0>"),
        };

        // The rows share one host and depend on their order: each starts from the position and
        // button state the row before left behind.
        foreach (var (act, expected) in script)
        {
            act(_host.Pointer);
            _host.Step();
            var seen = (Pointer.WentDown ? "down " : string.Empty) + (Pointer.WentUp ? "up " : string.Empty)
                + (Pointer.IsHeld ? "held " : string.Empty) + Pointer.Position;
            Assert.Equal(expected, seen);
        }
    }

    [Theory]
    [InlineData(540, 20f)]
    [InlineData(1080, 10f)]
    public void TenPixelsRightNormaliseToAScreen1080Wide(int width, float expectedX)
    {
        _host.SetScreenSize(width, 1920);
        _host.Pointer.Press(300, 800);
        _host.Step();
        // Read after the press has had its own frame, so the difference below holds the 10 pixel
        // move and not the jump to (300, 800).
        var last = Pointer.Position;

        _host.Pointer.MoveBy(10, 0);
        _host.Step();

        // The steering input's measure: the movement scaled by 1080 over the screen width, on every axis.
        var delta = (Pointer.Position - last) * 1080f / Screen.Width;
        Assert.True(Pointer.IsHeld && !Pointer.WentDown);
        Assert.Equal(new Vector3(expectedX, 0, 0), delta);
        Assert.Equal((width, 1920), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void WithoutASourceThePointerIsUp()
    {
        _host.Pointer.Press(1, 2);
        _host.Step();
        // The source goes away while the button is held; the next frame reports no release edge,
        // and the last position stays.
        FrameLoop.PointerSource = null;
        _host.Step();
        Assert.False(Pointer.IsHeld || Pointer.WentDown || Pointer.WentUp);
        Assert.Equal(new Vector3(1, 2, 0), Pointer.Position);
    }
}
