using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;

namespace Scoopfall.Tools;

/// <summary>
/// Put on a placed piece while a level is measured: notes whether the hand or a cone of its chain ever touched it,
/// and when, so that the cones a contact knocks off can be laid at this piece's door. Trials only: it keeps a list.
/// </summary>
internal sealed class PieceProbe : Component
{
    private readonly List<float> _contacts = [];

    public bool Reached => _contacts.Count > 0;

    /// <summary>The times (<see cref="Time.TimeSinceStart"/>) of every contact.</summary>
    public IReadOnlyList<float> Contacts => _contacts;

    // Contacts are found only where one side belongs to a body, and the player's (the hand and the cones it carries)
    // is the only one: a placed piece that gets one was touched by the player. The other side is not asked, since
    // the cone's own handler may already have taken it out of the chain (a barrier, a band) when this one runs.
    protected override void OnTriggerEnter(Collider other) => _contacts.Add(Time.TimeSinceStart);
}
