namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>Where a snapshot component is read from or written to.</summary>
public enum TransformSpace
{
    /// <summary>World position and rotation; when reading a scale, the approximate world (lossy) scale.</summary>
    World = 0,

    /// <summary>Local position, rotation and scale.</summary>
    Local = 1,
}
