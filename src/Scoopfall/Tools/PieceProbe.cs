using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Scoopfall.Tools;

/// <summary>Put on a placed piece while a level is measured: notes whether the hand or a cone of its chain ever touched it.</summary>
internal sealed class PieceProbe : Component
{
    public bool Reached { get; private set; }

    // Contacts are found only where one side belongs to a body, and the player's (the hand and the cones it carries)
    // is the only one: a placed piece that gets one was touched by the player. The other side is not asked, since
    // the cone's own handler may already have taken it out of the chain (a barrier, a band) when this one runs.
    protected override void OnTriggerEnter(Collider other) => Reached = true;
}
