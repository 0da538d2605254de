using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering.Animation;

namespace Tinmarsh.Game;

/// <summary>A customer's arm beside the track: it takes one cone and lifts it away.</summary>
public sealed class ArmBehaviour : Component
{
    /// <summary>The animator trigger that starts the lift animation.</summary>
    public const string LiftTrigger = "LiftTrigger";

    [SerializeField]
    private readonly Transform _center = null!;

    public Animator animator = null!;

    /// <summary>Where a received cone ends up.</summary>
    public Transform Center => _center;

    /// <summary>The arm holds a cone.</summary>
    public bool ArmHasCup { get; set; }

    /// <summary>The arm accepts a cone; cones pass an inactive arm by.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Makes every cone pass this arm by; for animation events and scene wiring.</summary>
    public void Deactivate() => Active = false;

    /// <summary>Called by the cone once it sits in the arm's hand.</summary>
    public void Lift() => animator.SetTrigger(LiftTrigger);
}
