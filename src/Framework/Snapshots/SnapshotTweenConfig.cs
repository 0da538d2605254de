using System.Diagnostics.CodeAnalysis;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Orrery.Common.Snapshots;

/// <summary>
/// Settings of a snapshot tween sequence: duration, and per component whether it is tweened, in which space, with
/// which ease. Shared by reference: a sequence reads the values the config holds when it is built.
/// </summary>
[Serializable]
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Serialised fields carry the camelCase names that data files use.")]
public class SnapshotTweenConfig
{
    /// <summary>
    /// A builder made without a duration or config runs for this default of one second.
    /// </summary>
    [SerializeField]
    private float duration = 1f;

    /// <summary>
    /// When false, Build leaves the position tween out; with all three components switched off it
    /// returns a sequence with no tweens in it.
    /// </summary>
    [SerializeField]
    private bool positionTweenEnabled = true;

    /// <summary>
    /// Has to match the space the snapshot's position was taken in, because the tween receives that
    /// position unconverted. The initialiser matters: the enum's zero value is World, not Local.
    /// </summary>
    [SerializeField]
    private TransformSpace positionSpace = TransformSpace.Local;

    /// <summary>
    /// Set on the position tween itself, not on the sequence, so each component can follow its own
    /// curve.
    /// </summary>
    [SerializeField]
    private Ease positionEase = Ease.Linear;

    [SerializeField]
    private bool positionSnapping = false;

    [SerializeField]
    private bool rotationTweenEnabled = true;

    /// <summary>
    /// Independent of the position's space, so one sequence can move in world space while turning
    /// in local space.
    /// </summary>
    [SerializeField]
    private TransformSpace rotationSpace = TransformSpace.Local;

    [SerializeField]
    private Ease rotationEase = Ease.Linear;

    [SerializeField]
    private bool localScaleTweenEnabled = true;

    [SerializeField]
    private Ease localScaleEase = Ease.Linear;

    /// <summary>Seconds of every tween in the sequence.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>Whether the sequence moves the transform to the snapshot's position; on unless set.</summary>
    public bool PositionTweenEnabled
    {
        get => positionTweenEnabled;
        set => positionTweenEnabled = value;
    }

    /// <summary>The space the position is tweened in; local unless set.</summary>
    public TransformSpace PositionSpace
    {
        get => positionSpace;
        set => positionSpace = value;
    }

    /// <summary>The ease of the position tween; linear unless set.</summary>
    public Ease PositionEase
    {
        get => positionEase;
        set => positionEase = value;
    }

    /// <summary>Snaps the tweened position components to whole numbers.</summary>
    public bool PositionSnapping
    {
        get => positionSnapping;
        set => positionSnapping = value;
    }

    /// <summary>Whether the sequence turns the transform to the snapshot's rotation; on unless set.</summary>
    public bool RotationTweenEnabled
    {
        get => rotationTweenEnabled;
        set => rotationTweenEnabled = value;
    }

    /// <summary>The space the rotation is tweened in; local unless set.</summary>
    public TransformSpace RotationSpace
    {
        get => rotationSpace;
        set => rotationSpace = value;
    }

    /// <summary>The ease of the rotation tween; linear unless set.</summary>
    public Ease RotationEase
    {
        get => rotationEase;
        set => rotationEase = value;
    }

    /// <summary>The scale is always tweened as the local scale.</summary>
    public bool LocalScaleTweenEnabled
    {
        get => localScaleTweenEnabled;
        set => localScaleTweenEnabled = value;
    }

    /// <summary>The ease of the scale tween; linear unless set.</summary>
    public Ease LocalScaleEase
    {
        get => localScaleEase;
        set => localScaleEase = value;
    }

    /// <summary>Sets <see cref="Duration"/>, in seconds, and returns this config.</summary>
    public SnapshotTweenConfig SetDuration(float value)
    {
        duration = value;
        return this;
    }

    /// <summary>Sets <see cref="PositionTweenEnabled"/> and returns this config.</summary>
    public SnapshotTweenConfig SetPositionTweenEnabled(bool value)
    {
        positionTweenEnabled = value;
        return this;
    }

    /// <summary>Sets <see cref="PositionSpace"/> and returns this config.</summary>
    public SnapshotTweenConfig SetPositionSpace(TransformSpace value)
    {
        positionSpace = value;
        return this;
    }

    /// <summary>Sets <see cref="PositionEase"/> and returns this config.</summary>
    public SnapshotTweenConfig SetPositionEase(Ease value)
    {
        positionEase = value;
        return this;
    }

    /// <summary>Sets <see cref="PositionSnapping"/> and returns this config.</summary>
    public SnapshotTweenConfig SetPositionSnapping(bool value)
    {
        positionSnapping = value;
        return this;
    }

    /// <summary>Sets <see cref="RotationTweenEnabled"/> and returns this config.</summary>
    public SnapshotTweenConfig SetRotationTweenEnabled(bool value)
    {
        rotationTweenEnabled = value;
        return this;
    }

    /// <summary>Sets <see cref="RotationSpace"/> and returns this config.</summary>
    public SnapshotTweenConfig SetRotationSpace(TransformSpace value)
    {
        rotationSpace = value;
        return this;
    }

    /// <summary>Sets <see cref="RotationEase"/> and returns this config.</summary>
    public SnapshotTweenConfig SetRotationEase(Ease value)
    {
        rotationEase = value;
        return this;
    }

    /// <summary>Sets <see cref="LocalScaleTweenEnabled"/> and returns this config.</summary>
    public SnapshotTweenConfig SetLocalScaleTweenEnabled(bool value)
    {
        localScaleTweenEnabled = value;
        return this;
    }

    /// <summary>Sets <see cref="LocalScaleEase"/> and returns this config.</summary>
    public SnapshotTweenConfig SetLocalScaleEase(Ease value)
    {
        localScaleEase = value;
        return this;
    }

    /// <summary>Gives the position, rotation and scale tweens one ease, and returns this config.</summary>
    public SnapshotTweenConfig SetAllEase(Ease value)
    {
        positionEase = value;
        rotationEase = value;
        localScaleEase = value;
        return this;
    }

    /// <summary>Position and rotation; the scale has no space.</summary>
    public SnapshotTweenConfig SetAllSpace(TransformSpace value)
    {
        positionSpace = value;
        rotationSpace = value;
        return this;
    }

    /// <summary>Turns the position, rotation and scale tweens all on or all off, and returns this config.</summary>
    public SnapshotTweenConfig SetAllTweensEnabled(bool value)
    {
        positionTweenEnabled = value;
        rotationTweenEnabled = value;
        localScaleTweenEnabled = value;
        return this;
    }
}
