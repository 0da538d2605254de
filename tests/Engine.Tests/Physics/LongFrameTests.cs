/*
 * Checks how Time.MaximumStepTime cuts one long frame into several steps, each with its own Update
 * and trigger pass. A Runner moves by Time.DeltaTime and records what each Update saw, while a
 * gate records the bodies that touch it. The limit is set after the host exists and before the
 * Step it should affect.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using static Tinmarsh.Engine.Tests.Physics.TriggerScene;

namespace Tinmarsh.Engine.Tests.Physics;

public sealed class LongFrameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 1, new string[0])]
    [InlineData(1f / 60f, 18, new[] { "1:Enter Body", "1:Exit Body" })]
    public void ABodyMovedInUpdateThroughAGateInOneLongFrameTouchesItOnlyWhenTheFrameIsCutIntoSteps(float maximumStep, int updates, string[] expected)
    {
        // 0 leaves the frame whole, so the body jumps the gate in one Update; 1/60 cuts 0.3 s into
        // 18 steps, some of which end inside it.
        Time.MaximumStepTime = maximumStep;
        var gate = Box("Gate", Vector3.Zero).Record();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(-2f, 0f, 0f);
        body.AddComponent<KinematicBody>();
        body.AddComponent<BoxCollider>();
        var runner = body.AddComponent<Runner>();

        // 0.3 s at 11.67 a second carries the unit box from x = -2 to x = 1.5, past the unit gate at 0.
        _host.FrameDelta = 0.3f;
        _host.Step();
        _host.FrameDelta = 1f / 60f;
        _host.Step();

        Assert.Equal(1.5f + (11.667f / 60f), body.Transform.Position.X, 2);
        // The extra Update belongs to the second, ordinary frame, which is not cut in either case.
        Assert.Equal(updates + 1, runner.Updates);
        // Stay events are dropped because only entering and leaving matter here.
        Assert.Equal(expected, gate.Mine.Where(e => !e.Contains("Stay", StringComparison.Ordinal)));
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void TheStepsOfALongFrameShareItsTimeAndAPressShowsInTheFirstOnly()
    {
        Time.MaximumStepTime = 0.1f;
        var body = new GameObject("Body").AddComponent<Runner>();
        _host.Pointer.Press(10f, 20f);
        _host.FrameDelta = 0.25f;
        _host.Step();

        // 0.25 s needs three steps to stay within 0.1 s, and they are equal: 0.25 / 3 = 0.0833,
        // not 0.1, 0.1 and 0.05. The press edge shows once, though Update runs three times.
        Assert.Equal(["0.0833 down", "0.0833 held", "0.0833 held"], body.Seen);
        Assert.Equal(0.25f, Time.UnscaledFrameDeltaTime, 5);
        // Steps do not count as frames.
        Assert.Equal(1, Time.FrameCount);
    }

    private sealed class Runner : Component
    {
        public int Updates;
        public List<string> Seen = [];

        protected override void Update()
        {
            Updates++;
            Transform.Position += new Vector3(11.667f * Time.DeltaTime, 0f, 0f);
            Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time.DeltaTime:0.0000} {(Pointer.WentDown ? "down" : Pointer.IsHeld ? "held" : "up")}"));
        }
    }
}
