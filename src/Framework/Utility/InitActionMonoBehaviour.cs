using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// Performs one action at the moment chosen per instance: when created, at every enabling, or on the first frame.
/// Subclasses that override a lifecycle hook call the base first.
/// </summary>
public abstract class InitActionMonoBehaviour : Component
{
    /// <summary>
    /// When <see cref="PerformAction"/> runs: on creation, at every enabling, or on the first frame (the default). Read
    /// at each of those moments, so a change before one takes effect.
    /// </summary>
    public ComponentInitEventType actionTime = ComponentInitEventType.FirstFrame;

    /// <summary>Called by the base at the chosen moment.</summary>
    protected abstract void PerformAction();

    /// <summary>
    /// Performs the action when <see cref="actionTime"/> is <see cref="ComponentInitEventType.Created"/>.
    /// </summary>
    protected override void Awake()
    {
        if (actionTime == ComponentInitEventType.Created)
        {
            PerformAction();
        }
    }

    /// <summary>
    /// Performs the action when <see cref="actionTime"/> is <see cref="ComponentInitEventType.Enabled"/>.
    /// </summary>
    protected override void OnEnable()
    {
        if (actionTime == ComponentInitEventType.Enabled)
        {
            PerformAction();
        }
    }

    /// <summary>
    /// Performs the action when <see cref="actionTime"/> is <see cref="ComponentInitEventType.FirstFrame"/>.
    /// </summary>
    protected override void Start()
    {
        if (actionTime == ComponentInitEventType.FirstFrame)
        {
            PerformAction();
        }
    }
}
