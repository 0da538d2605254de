using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Game.Input;

/// <summary>
/// Put on the player by the built-in bot: the player's body gathers the hand and the chained cones, so every contact
/// of the chain reaches this object, and each is passed on to the bot's tally.
/// </summary>
public sealed class PieceContactRelay : Component
{
    [NonSerialized]
    public PiecesMet? tally;

    protected override void OnTriggerEnter(Collider other) => tally?.Contact(other.GameObject);
}
