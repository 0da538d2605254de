using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// The trail behind the chain: a particle emitter that rides just behind the hand, at the chain's back end, and
/// leaves its particles in the world where the chain has been. It has no collider and draws no random number of the
/// game's: each particle system keeps a random sequence of its own.
/// </summary>
public sealed class ChainTrail : Component
{
    private ParticleSystem? _particles;
    private PlayerController? _player;

    /// <summary>The trail worn now; none for no trail.</summary>
    public TrailLook? Look { get; private set; }

    /// <summary>Puts <paramref name="look"/> on the chain; none takes the trail off.</summary>
    public void Wear(TrailLook? look)
    {
        Look = look;
        if (look is null)
        {
            _particles?.Stop(clear: true);
            return;
        }

        if (_particles is null)
        {
            var emitter = new GameObject("Trail", Transform);
            _particles = emitter.AddComponent<ParticleSystem>();
            _particles.PlayOnAwake = false;
        }

        var p = _particles;
        p.Looping = true;
        p.Duration = 1f;
        p.BurstCount = 0;
        p.RateOverTime = look.rate;
        p.StartLifetime = look.lifetime;
        p.StartSpeed = look.speed;
        p.SpreadAngle = 70f;
        p.Gravity = look.gravity;
        p.StartSize = look.size;
        p.EndSize = look.endSize;
        p.StartColor = look.color;
        p.EndColor = look.endColor;
        p.MaxParticles = (int)MathF.Ceiling(look.rate * look.lifetime) + 8;
        p.Stop(clear: true);
        p.Play();
    }

    protected override void Awake() => _player = GetComponent<PlayerController>();

    protected override void LateUpdate()
    {
        if (_particles is null || Look is null || _player is null)
        {
            return;
        }

        _particles.Transform.Position = _player.handTransform.Position + new Vector3(0f, -0.1f, -0.7f);
    }
}
