using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Physics;

/// <summary>
/// A volume that takes part in the trigger pass while it is enabled and its object active. A collider on an
/// object with a <see cref="KinematicBody"/>, or below one, belongs to that body; one without a body is static.
/// Pairs are tested only when at least one side belongs to a body and at least one side is a trigger.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector3 _center;

    private Transform? _transform;
    private bool _shapeDirty = true;
    private int _shapeVersion;
    private int _bodyVersion;
    private int _bodyEpoch = -1;
    private KinematicBody? _body;
    private bool _bodyOnOwnObject;

    internal WorldShape Shape;

    /// <summary>The pass this collider is registered with, while it is enabled and active.</summary>
    internal TriggerPass? World;

    /// <summary>Index in the pass's collider list.</summary>
    internal int Slot = -1;

    /// <summary>The components of this object that override a trigger hook, as of receiver epoch <see cref="ReceiversEpoch"/>.</summary>
    internal Component[] Receivers = [];
    internal int ReceiverCount;
    internal int ReceiversEpoch = -1;

    internal GridPlacement Placement;

    /// <summary>Placed in the grid of body colliders rather than the grid of static ones.</summary>
    internal bool InBodyGrid;
    internal int CellMinX;
    internal int CellMinY;
    internal int CellMinZ;
    internal int CellMaxX;
    internal int CellMaxY;
    internal int CellMaxZ;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports contacts; two colliders that are both not triggers ignore each other.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider belongs to: the nearest enabled <see cref="KinematicBody"/> on its object or an ancestor; none for a static collider.</summary>
    public KinematicBody? AttachedBody
    {
        get
        {
            var t = Transform;
            var epoch = TriggerWorld.Current.BodyEpoch;
            if (_bodyEpoch != epoch || _bodyVersion != t.Version)
            {
                ResolveBody(t, epoch);
            }

            return _body;
        }
    }

    /// <summary>The body as of the last refresh; read by the pass after <see cref="Refresh"/>.</summary>
    internal KinematicBody? Body => _body;

    /// <summary>Instance id of <see cref="Body"/>, 0 when static.</summary>
    internal int BodyId { get; private set; }

    /// <summary>Registers with the trigger pass.</summary>
    protected sealed override void OnEnable()
    {
        _transform = Transform;
        _shapeDirty = true;
        _bodyEpoch = -1;
        TriggerWorld.Current.Add(this);
    }

    /// <summary>Leaves the trigger pass; every contact of this collider exits before this returns.</summary>
    protected sealed override void OnDisable() => World?.Remove(this);

    /// <summary>The transform, cached while registered.</summary>
    internal Transform? CachedTransform => _transform;

    /// <summary>Waiting in the pass's list of colliders to refresh at the next step.</summary>
    internal bool InDirtyList;

    private protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        World?.MarkDirty(this);
    }

    /// <summary>Brings the world shape and the body up to date; true when the shape was recomputed.</summary>
    internal bool Refresh(int bodyEpoch)
    {
        var t = _transform!;
        var version = t.Version;
        if (!_shapeDirty && version == _shapeVersion)
        {
            if (_bodyEpoch != bodyEpoch)
            {
                ResolveBody(t, bodyEpoch);
            }

            return false;
        }

        _shapeDirty = false;
        _shapeVersion = version;
        Shape = ComputeShape(t);

        // A body on the collider's own object stays its body whatever moves; only one further up can change.
        if (_bodyEpoch != bodyEpoch || (_bodyVersion != version && !_bodyOnOwnObject))
        {
            ResolveBody(t, bodyEpoch);
        }

        return true;
    }

    internal abstract WorldShape ComputeShape(Transform transform);

    private void ResolveBody(Transform t, int epoch)
    {
        _bodyEpoch = epoch;
        _bodyVersion = t.Version;
        _body = null;
        _bodyOnOwnObject = false;
        BodyId = 0;
        for (var node = t; node is not null; node = node.Parent)
        {
            var components = node.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is KinematicBody body && body.IsActiveAndEnabled)
                {
                    _body = body;
                    _bodyOnOwnObject = ReferenceEquals(node, t);
                    BodyId = body.InstanceId;
                    return;
                }
            }
        }
    }
}
