namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>The start-up moment at which an <see cref="InitActionMonoBehaviour"/> acts.</summary>
public enum ComponentInitEventType
{
    /// <summary>When the component is created.</summary>
    Created = 0,

    /// <summary>Each time the component is enabled.</summary>
    Enabled = 1,

    /// <summary>On the component's first frame.</summary>
    FirstFrame = 2,
}
