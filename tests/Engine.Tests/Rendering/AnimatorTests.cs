/*
 * Plays a small keyframed clip on instantiated copies of a three-level arm and checks the poses it
 * leaves. Each test builds a template with ArmTemplate, instantiates it, fires a trigger and then
 * steps the headless host, since the clip advances only as frames run. The expected values follow
 * from frames of 1/60 s. The static clip is shared by every arm, while the host belongs to one
 * test and is disposed after it.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Rendering.Animation;

namespace Tinmarsh.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rotation track ends at 0.25 s and the other two at 0.5 s, so a finished clip shows the
    /// end pose only if the shorter track holds its last key.
    /// </summary>
    private static readonly AnimationClip Lift = new(
        "Lift",
        new AnimationTrack("Forearm/Hand", AnimatedProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(0, 2, 0))),
        new AnimationTrack(string.Empty, AnimatedProperty.LocalRotation, new Keyframe(0, Vector3.Zero), new Keyframe(0.25f, new Vector3(-90, 0, 0))),
        new AnimationTrack("Forearm", AnimatedProperty.LocalScale, new Keyframe(0, Vector3.One), new Keyframe(0.5f, new Vector3(2, 2, 2))));

    private static GameObject ArmTemplate()
    {
        var arm = GameObject.CreateTemplateRoot("Arm");
        var forearm = new GameObject("Forearm", arm.Transform);
        _ = new GameObject("Hand", forearm.Transform);
        arm.AddComponent<Animator>().AddTrigger("LiftTrigger", Lift);
        return arm;
    }

    [Fact]
    public void TriggerPlaysTheClipToItsEndPose()
    {
        var arm = EngineObject.Instantiate(ArmTemplate());
        var animator = arm.GetComponent<Animator>()!;
        var hand = arm.Transform.Find("Forearm/Hand")!;
        _host.Step();

        animator.SetTrigger("LiftTrigger");
        _host.Step(15);
        Assert.True(animator.IsPlaying);
        // 15 frames are 0.25 s, half of the 0.5 s track, so linear interpolation from 0 to 2 gives
        // 1.
        Assert.Equal(1f, hand.LocalPosition.Y, 3);

        // This makes 45 frames, or 0.75 s, well past the last key, so playback has ended and the
        // pose must stay.
        _host.Step(30);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector3(0, 2, 0), hand.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.Find("Forearm")!.LocalScale);
        // Turning by -90 degrees about X carries forward from +Z to +Y.
        Assert.True(arm.Transform.Forward.Y > 0.999f, $"the arm should point up, forward is {arm.Transform.Forward}");
    }

    [Fact]
    public void IdTriggerRestartsAndEachCopyAnimatesItsOwnObjects()
    {
        var template = ArmTemplate();
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        _host.Step();

        var id = Animator.StringToHash("LiftTrigger");
        first.GetComponent<Animator>()!.SetTrigger(id);
        // 60 frames outlast the clip and leave the hand at 2, so reading 1 after the next 15
        // frames proves that the second trigger began again from time zero.
        _host.Step(60);
        first.GetComponent<Animator>()!.SetTrigger(id);
        _host.Step(15);

        Assert.Equal(1f, first.Transform.Find("Forearm/Hand")!.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, second.Transform.Find("Forearm/Hand")!.LocalPosition);
        Assert.Equal(Vector3.Zero, template.Transform.Find("Forearm/Hand")!.LocalPosition);
    }

    [Fact]
    public void UnknownTriggerIsReportedAndChangesNothing()
    {
        var arm = EngineObject.Instantiate(ArmTemplate());
        var animator = arm.GetComponent<Animator>()!;

        animator.SetTrigger("Wave");
        _host.Step(5);

        Assert.False(animator.IsPlaying);
        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Animator on 'Arm' has no trigger named 'Wave'."), string.Join("\n", _host.LogCapture.Entries));
    }
}
