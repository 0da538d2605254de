/*
 * Holds the settings from which SnapshotTweenBuilder.Build assembles a sequence that brings a
 * transform to a snapshot. Properties and Set methods write the same serialised fields; the Set
 * methods change this instance and return it, so calls can be chained without making a copy.
 * Values are stored as given, and a space is only examined when Build creates the tween that uses
 * it. Calls that set several fields at once overwrite earlier individual choices, so their order
 * matters.
 */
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

    public bool PositionTweenEnabled
    {
        get => positionTweenEnabled;
        set => positionTweenEnabled = value;
    }

    public TransformSpace PositionSpace
    {
        get => positionSpace;
        set => positionSpace = value;
    }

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

    public bool RotationTweenEnabled
    {
        get => rotationTweenEnabled;
        set => rotationTweenEnabled = value;
    }

    public TransformSpace RotationSpace
    {
        get => rotationSpace;
        set => rotationSpace = value;
    }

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

    public Ease LocalScaleEase
    {
        get => localScaleEase;
        set => localScaleEase = value;
    }

    /// <summary>
    /// SnapshotTweenBuilder.SetDuration ignores the returned reference and relies on this instance
    /// being changed in place.
    /// </summary>
    public SnapshotTweenConfig SetDuration(float value)
    {
        duration = value;
        return this;
    }

    public SnapshotTweenConfig SetPositionTweenEnabled(bool value)
    {
        positionTweenEnabled = value;
        return this;
    }

    /// <summary>
    /// An undefined value is accepted here and surfaces in Build as an ArgumentOutOfRangeException,
    /// and only if the position tween is enabled.
    /// </summary>
    public SnapshotTweenConfig SetPositionSpace(TransformSpace value)
    {
        positionSpace = value;
        return this;
    }

    public SnapshotTweenConfig SetPositionEase(Ease value)
    {
        positionEase = value;
        return this;
    }

    public SnapshotTweenConfig SetPositionSnapping(bool value)
    {
        positionSnapping = value;
        return this;
    }

    public SnapshotTweenConfig SetRotationTweenEnabled(bool value)
    {
        rotationTweenEnabled = value;
        return this;
    }

    public SnapshotTweenConfig SetRotationSpace(TransformSpace value)
    {
        rotationSpace = value;
        return this;
    }

    public SnapshotTweenConfig SetRotationEase(Ease value)
    {
        rotationEase = value;
        return this;
    }

    public SnapshotTweenConfig SetLocalScaleTweenEnabled(bool value)
    {
        localScaleTweenEnabled = value;
        return this;
    }

    public SnapshotTweenConfig SetLocalScaleEase(Ease value)
    {
        localScaleEase = value;
        return this;
    }

    /// <summary>
    /// Replaces all three eases, so an exception for one component must come afterwards:
    /// SetAllEase(a).SetRotationEase(b) keeps b for the rotation, while the reverse order ends with
    /// a everywhere.
    /// </summary>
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

    /// <summary>
    /// Useful as a reset before choosing single components:
    /// SetAllTweensEnabled(false).SetPositionTweenEnabled(true) leaves only the position tween on.
    /// The spaces and eases of switched-off components are kept.
    /// </summary>
    public SnapshotTweenConfig SetAllTweensEnabled(bool value)
    {
        positionTweenEnabled = value;
        rotationTweenEnabled = value;
        localScaleTweenEnabled = value;
        return this;
    }
}
