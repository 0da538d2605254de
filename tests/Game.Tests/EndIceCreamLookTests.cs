/*
 * Checks how a flying cone settles, depending on whether FinishReachedEvent has been emitted. One
 * world and one chain of three serve both halves in order: the last cone is knocked off and must
 * land upright, then the event is emitted and the second cone is sent to the giant ice cream,
 * where it must lean along the line out from the scoop.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Tests;

public sealed class EndIceCreamLookTests
{
    [Fact]
    public void ConesThatLandAfterTheFinishPointTheirTipsIntoTheScoopAndKnockedOffOnesBeforeItDoNot()
    {
        using var world = GameWorld.Create(addToLevel: level =>
        {
            var iceCream = level.AddEndIceCream(new Vector3(0f, 0f, 20f), 3);
            var scoop = new GameObject("Scoop", level.Root.Transform);
            scoop.Transform.LocalPosition = new Vector3(0f, -1f, 21f);
            iceCream.AddComponent<EndIceCreamLook>().centre = scoop.Transform;
        });
        var chain = world.BuildChain(3);
        var scoopCentre = world.Level.Transform.Find("Scoop")!.Position;

        // Before the finish line: a knocked-off cone lands upright.
        world.SpawnTrigger(Tags.Obstacle, chain[2].Transform.Position);
        world.Host.Step(70);
        Assert.True(Vector3.Dot(chain[2].Transform.Up, Vector3.UnitY) > 0.999f);

        var iceCream = GameObject.FindWithTag(Tags.EndIceCream)!.Transform;
        // Read before the second cone is sent off, so these are the slot positions as they stood
        // before its landing.
        var slots = Enumerable.Range(0, iceCream.ChildCount).Select(i => iceCream.GetChild(i).Position).ToList();
        EventBus<FinishReachedEvent>.Emit(world.Player, default);
        world.SpawnTrigger(Tags.End, chain[1].Transform.Position);
        world.Host.Step(70);

        var outward = Vector3.Normalize(chain[1].Transform.Position - scoopCentre);
        Assert.True(Vector3.Dot(chain[1].Transform.Up, outward) > 0.99f, $"up {chain[1].Transform.Up}, outward {outward}");

        // And it sinks a little into the scoop from the slot it landed on, towards the centre.
        var slot = slots.MinBy(s => Vector3.Distance(s, chain[1].Transform.Position));
        // A slot 1.2 from the centre, for example, expects the cone at 0.95, to three decimals.
        Assert.Equal(Vector3.Distance(slot, scoopCentre) - 0.25f, Vector3.Distance(chain[1].Transform.Position, scoopCentre), 3);
    }
}
