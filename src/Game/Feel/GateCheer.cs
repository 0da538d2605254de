using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Game.Feel;

/// <summary>
/// On a gate: a burst of sprinkles from each of its particle systems for every chained cone that goes through,
/// and, once per gate, <see cref="PerfectGateEvent"/> when every cone of the chain has been through it. It only
/// watches: what the gate does to a cone is the cone's own affair.
/// </summary>
public sealed class GateCheer : Component
{
    /// <summary>Sprinkles of each particle system below the gate, per cone.</summary>
    public int sprinklesPerCone = 10;

    /// <summary>The shortest chain whose passing counts as perfect.</summary>
    public int perfectFromChain = 2;

    // Sized when the gate is made, so that a long chain going through adds without growing the set.
    private readonly HashSet<ConeBehaviour> _passed = new(capacity: 64);
    private ParticleSystem[] _sprinkles = [];
    private PlayerController? _player;
    private bool _perfect;

    /// <summary>True once the whole chain went through.</summary>
    public bool WasPerfect => _perfect;

    protected override void Awake() => _sprinkles = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        var cone = other.GameObject.GetComponent<ConeBehaviour>();
        if (!cone.Exists() || !cone.Picked || cone.Flying || cone.FinishPicked || !_passed.Add(cone))
        {
            return;
        }

        for (var i = 0; i < _sprinkles.Length; i++)
        {
            _sprinkles[i].Emit(sprinklesPerCone);
        }

        if (_perfect)
        {
            return;
        }

        if (!_player.Exists())
        {
            _player = cone.GameObject.GetComponentInParent<PlayerController>();
        }

        if (_player.Exists() && WholeChainPassed(_player.Cones))
        {
            _perfect = true;
            EventBus<PerfectGateEvent>.Emit(this, new PerfectGateEvent(GameObject));
        }
    }

    private bool WholeChainPassed(IReadOnlyList<ConeBehaviour> chain)
    {
        if (chain.Count < Math.Max(1, perfectFromChain))
        {
            return false;
        }

        for (var i = 0; i < chain.Count; i++)
        {
            if (!_passed.Contains(chain[i]))
            {
                return false;
            }
        }

        return true;
    }
}
