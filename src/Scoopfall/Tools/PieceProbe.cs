using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Scoopfall.Tools;

/// <summary>Put on a placed piece while a level is measured: notes whether the hand or a cone of its chain ever touched it.</summary>
internal sealed class PieceProbe : Component
{
    public bool Reached { get; private set; }

    // The player's body gathers the hand and the cones it carries; nothing else on the track moves as a body.
    protected override void OnTriggerEnter(Collider other) => Reached |= other.AttachedBody is not null;
}
