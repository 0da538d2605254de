/*
 * Checks that a long stall does not carry a cone past a thin trigger without contact. The test
 * puts an obstacle, cream, an arm or a sell band ahead of the moving cone, runs one stalled frame
 * and one normal frame, then reads the mark that the contact leaves. Contact is expected when the
 * stall is cut by the maximum step time, and a miss is expected when that limit is 0.
 */
using System.Numerics;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game.Core;

namespace Tinmarsh.Game.Tests;

public sealed class LongFrameTests
{
    [Theory]
    [InlineData(Tags.Obstacle, true)]
    [InlineData(Tags.Cream, true)]
    [InlineData(Tags.Arm, true)]
    [InlineData(Tags.Sell, true)]
    [InlineData(Tags.Obstacle, false)]
    public void AConeCarriedPastAGateObstacleArmOrBandInOneLongFrameMeetsIt(string tag, bool cutIntoSteps)
    {
        // Both speeds are 9, so losing the only cone does not slow the hand: 0.3 × 9 = 2.7 still
        // ends 1.2 past the trigger, which the distance check needs.
        using var world = GameWorld.Create(player: GameWorld.StandingPlayer with { MoveSpeed = 9f, EmptyHandSpeed = 9f });
        world.Press();
        var cone = world.Player.Cones[0];
        var at = cone.Transform.Position + new Vector3(0f, 0f, 1.5f);
        var arm = tag == Tags.Arm ? world.SpawnArm(at) : null;
        var band = tag == Tags.Sell ? world.SpawnSellBand(at) : null;
        if (arm is null && band is null)
        {
            world.SpawnTrigger(tag, at);
        }

        world.Host.Step();
        Time.MaximumStepTime = cutIntoSteps ? FrameTiming.MaximumStepTime : 0f;

        // A stall of 0.3 s carries the hand 2.7 on, well past the thin trigger 1.5 ahead.
        world.Host.FrameDelta = 0.3f;
        world.Host.Step();
        world.Host.FrameDelta = 1f / 60f;
        world.Host.Step();
        Assert.True(world.Player.handTransform.Position.Z > at.Z + 1f, "the hand did not get past the trigger");

        var met = tag switch
        {
            Tags.Obstacle => cone.Flying,
            Tags.Cream => cone.priceOfCone == 3,
            Tags.Arm => arm!.ArmHasCup,
            _ => cone.Sold,
        };
        Assert.Equal(cutIntoSteps, met);
    }
}
