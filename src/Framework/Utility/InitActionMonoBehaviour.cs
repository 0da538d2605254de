using Tinmarsh.Engine.Core;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// Performs one action at the moment chosen per instance: when created, at every enabling, or on the first frame.
/// Subclasses that override a lifecycle hook call the base first.
/// </summary>
public abstract class InitActionMonoBehaviour : Component
{
    public ComponentInitEventType actionTime = ComponentInitEventType.FirstFrame;

    /// <summary>Called by the base at the chosen moment.</summary>
    protected abstract void PerformAction();

    protected override void Awake()
    {
        if (actionTime == ComponentInitEventType.Created)
        {
            PerformAction();
        }
    }

    protected override void OnEnable()
    {
        if (actionTime == ComponentInitEventType.Enabled)
        {
            PerformAction();
        }
    }

    protected override void Start()
    {
        if (actionTime == ComponentInitEventType.FirstFrame)
        {
            PerformAction();
        }
    }
}
