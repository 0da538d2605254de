/*
 * Runs the feedback effects inside a whole GameWorld, set off by triggers, player calls and events
 * as in play: squashing cone models, gate sprinkles, the knock-off shake and flash, and the banner
 * for a perfect gate. Each test builds its own world, takes a rest state first, starts the effect,
 * disturbs or repeats it, and then checks that the rest state is back exactly. Triggers need
 * frames to be noticed, so those checks follow a step or RunUntil, while effects of emitted events
 * and direct calls are partly checked at once.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Feel;
using Tinmarsh.Orrery.Common.Events;
using static Tinmarsh.Game.Tests.Feel.BounceEffectTests;

namespace Tinmarsh.Game.Tests.Feel;

public sealed class FeelInPlayTests
{
    [Fact]
    public void ALandingToppingSquashesTheModelAndAnUpgradeAKnockOffOrTheConesEndMidSquashLeaveNoDrift()
    {
        using var world = GameWorld.Create();
        var chain = world.BuildChain(4);
        // One cone's pose stands for the whole chain, as the basic models share the same local
        // pose.
        var rest = Pose.Of(chain[0].CurrentConeModel!.Transform);
        // Held from the start because CurrentConeModel changes on an upgrade: squashes[0] stays
        // the effect of the basic model.
        var squashes = chain.Select(c => c.CurrentConeModel!.GetComponent<BounceEffect>()!).ToList();

        // A cream gate over the whole chain: every cone takes cream at once; a refused topping would not squash.
        var gate = world.SpawnTrigger(Tags.Cream, chain[1].Transform.Position + new Vector3(0f, 0f, -0.5f), size: 4.5f);
        Assert.True(world.Host.RunUntil(() => squashes.All(s => s.IsPlaying), 5));
        world.Host.Step(6);
        Assert.All(chain, c => Assert.NotEqual(rest, Pose.Of(c.CurrentConeModel!.Transform)));
        // Without the gate no cone can take cream from it again while the squashes run out.
        EngineObject.Destroy(gate);

        // Mid-squash: the first cone is upgraded, the last two knocked off and the third of them destroyed on its
        // way; the second is left alone.
        var basic = chain[0].CurrentConeModel!;
        chain[0].UpgradeCone();
        world.Player.OnConeObstacleReached(chain[2]);
        var destroyed = chain[2];
        EngineObject.Destroy(destroyed.GameObject);
        // No frame has passed since the upgrade, so the replaced model must return to rest at the
        // moment it is put away, not when its squash would have ended.
        Assert.Equal(rest, Pose.Of(basic.Transform));
        // Neither the knock-off nor the upgrade of a neighbour may stop a running squash. The
        // third cone is left out because it has just been destroyed.
        Assert.True(squashes[1].IsPlaying && squashes[3].IsPlaying);

        Assert.True(world.Host.RunUntil(() => !squashes[1].IsPlaying && !squashes[3].IsPlaying, 60));
        Assert.False(destroyed.Exists());
        // The squash ends while the cone is still in the air, so the next pose checks cover a
        // model whose cone is moving.
        Assert.True(chain[3].Flying);
        Assert.Equal(rest, Pose.Of(chain[1].CurrentConeModel!.Transform));
        Assert.Equal(rest, Pose.Of(chain[3].CurrentConeModel!.Transform));
        // This is now the upgraded model, which must neither take over the squash nor the
        // displaced pose of the one it replaced.
        Assert.Equal(rest, Pose.Of(chain[0].CurrentConeModel!.Transform));
        Assert.False(chain[0].CurrentConeModel!.GetComponent<BounceEffect>()!.IsPlaying);

        // A second topping squashes again from the same rest pose.
        world.SpawnTrigger(Tags.Cherry, chain[1].Transform.Position, size: 0.5f);
        Assert.True(world.Host.RunUntil(() => squashes[1].IsPlaying, 5));
        Assert.True(world.Host.RunUntil(() => !squashes[1].IsPlaying, 60));
        Assert.Equal(rest, Pose.Of(chain[1].CurrentConeModel!.Transform));
    }

    [Fact]
    public void EveryChainedConeThroughAGateSprinklesAndOnlyAWholeChainOfTwoOrMoreIsPerfectOnce()
    {
        using var world = GameWorld.Create();
        var perfects = new List<GameObject>();
        EventBus<PerfectGateEvent>.AddListener((_, e) => perfects.Add(e.Gate));
        var chain = world.BuildChain(3);

        // One gate catches only the middle cone, one catches the whole chain (twice over, as it stays inside it).
        var partial = Gate(world, chain[1].Transform.Position, size: 0.4f);
        var whole = Gate(world, chain[1].Transform.Position + new Vector3(0f, 0f, 0.2f), size: 4.5f);
        world.Host.Step(3);

        // Comparing the whole list also proves that the gate reported once, although the cones
        // were inside it for three frames.
        Assert.Equal([whole.GameObject], perfects);
        Assert.True(whole.WasPerfect);
        Assert.False(partial.WasPerfect);
        // Each cone adds its own burst, so three cones give three times sprinklesPerCone and the
        // small gate gives one.
        Assert.Equal(whole.sprinklesPerCone * 3, Sprinkles(whole));
        Assert.Equal(partial.sprinklesPerCone, Sprinkles(partial));

        // The hand's collider and a loose cone set nothing off; a chain of one is not perfect.
        world.Player.OnConeObstacleReached(chain[1]);
        var loose = world.SpawnCone(new Vector3(5f, 0.9f, 30f));
        var lone = Gate(world, world.Player.handTransform.Position, size: 0.6f);
        var besideLoose = Gate(world, loose.Transform.Position, size: 0.6f);
        world.Host.Step(3);
        // Knocking off the second of three cones took the third with it, which leaves the chain of
        // one that the next checks need.
        Assert.Single(world.Player.Cones);
        Assert.Equal(lone.sprinklesPerCone, Sprinkles(lone));
        Assert.False(lone.WasPerfect);
        Assert.Equal(0, Sprinkles(besideLoose));
        // Still the single entry from the first half, so neither of the two later gates reported a
        // perfect pass.
        Assert.Single(perfects);
    }

    [Fact]
    public void AKnockOffShakesTheCameraAndFlashesRedBeforeTheFinishOnlyAndBothComeBackToRest()
    {
        using var world = GameWorld.Create();
        var cues = FeelCues.Build(world.Ui.Transform);
        var flash = cues.knockOffFlash!;
        var rig = new GameObject("Camera rig", world.Level.Transform);
        rig.Transform.LocalPosition = new Vector3(0f, 10f, -20f);
        // The camera sits below a rig so that the shake can move it locally while the rig, checked
        // at the end, keeps its own position.
        var cameraObject = new GameObject("Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var shake = cameraObject.AddComponent<BounceEffect>();
        shake.shape = BounceShape.Shake;
        shake.amplitude = 0.3f;
        shake.frequency = 11f;
        var rest = Pose.Of(cameraObject.Transform);
        var chain = world.BuildChain(3);

        Assert.Equal(0f, flash.veil!.Color.A);
        world.SpawnTrigger(Tags.Obstacle, chain[2].Transform.Position);
        Assert.True(world.Host.RunUntil(() => flash.IsPlaying, 5));
        Assert.True(shake.IsPlaying);
        // The lower bound demands a flash that can be seen, not merely one that counts as playing.
        Assert.InRange(flash.veil.Color.A, 0.05f, flash.peakAlpha);
        Assert.True(world.Host.RunUntil(() => !flash.IsPlaying && !shake.IsPlaying, 60));
        Assert.Equal(0f, flash.veil.Color.A);
        Assert.Equal(rest, Pose.Of(cameraObject.Transform));
        Assert.Equal(new Vector3(0f, 10f, -20f), rig.Transform.LocalPosition);

        // Past the finish a cone leaving the hand jumps into the giant ice cream: no flash, no shake.
        EventBus<FinishReachedEvent>.Emit(world.Player, default);
        // The second cone is still in the chain, as the obstacle took only the last one.
        world.Player.OnConeObstacleReached(chain[1]);
        world.Host.Step();
        Assert.False(flash.IsPlaying || shake.IsPlaying);
    }

    [Fact]
    public void PerfectPopsInAndEndsInvisibleAtItsOwnScaleAlsoWhenItPopsAgainOnTheWay()
    {
        using var world = GameWorld.Create();
        var banner = FeelCues.Build(world.Ui.Transform).perfectBanner!;
        // A scale other than 1 shows that the pop multiplies the banner's own scale: a startScale
        // of 0.5 would begin at 0.75.
        banner.Transform.LocalScale = new Vector3(1.5f);
        var group = banner.group!;
        world.Host.Step();
        Assert.Equal(0f, group.Alpha);

        EventBus<PerfectGateEvent>.Emit(this, new PerfectGateEvent(world.Level.GameObject));
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(1.5f * banner.startScale), banner.Transform.LocalScale);
        // The second pop comes while the first is under way, so a banner that took its present
        // scale as its own would end at something other than 1.5.
        world.Host.Step(20);
        EventBus<PerfectGateEvent>.Emit(this, new PerfectGateEvent(world.Level.GameObject));
        var frames = 0;
        // The count goes up only while the banner plays, so it equals the frames stepped since the
        // second pop, which must last a full duration of its own.
        while (banner.IsPlaying && frames++ < 200)
        {
            world.Host.Step();
        }

        Assert.InRange(frames, (int)(banner.Duration * 60f) - 1, (int)(banner.Duration * 60f) + 1);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector3(1.5f), banner.Transform.LocalScale);
    }

    private static GateCheer Gate(GameWorld world, Vector3 position, float size)
    {
        var go = world.SpawnTrigger(Tags.Cream, position, size, "Gate");
        // PlayOnAwake is off so that particles the system would emit by itself do not enter the
        // count.
        new GameObject("Sprinkles", go.Transform).AddComponent<ParticleSystem>().PlayOnAwake = false;
        return go.AddComponent<GateCheer>();
    }

    private static int Sprinkles(GateCheer gate) => gate.GetComponentInChildren<ParticleSystem>()!.ParticleCount;
}
