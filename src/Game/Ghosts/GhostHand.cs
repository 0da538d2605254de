using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.Core;

namespace Tinmarsh.Game.Ghosts;

/// <summary>
/// The best run beside the player: a translucent copy of the hand and of the cones on its chain, placed each frame
/// where the recorded run had them at the same second of its run. It has no collider and no game component, so
/// nothing on the track meets it and nothing counts it; it lives under the level root and goes with the level.
/// </summary>
public sealed class GhostHand : Component
{
    /// <summary>Most cones the ghost's chain shows; a longer recorded chain shows this many.</summary>
    public const int MaxCones = 32;

    /// <summary>The ghost's look: a pale blue that lets the track show through.</summary>
    public static readonly Color Tint = new(0.72f, 0.86f, 1f, 0.42f);

    private readonly Transform[] _cones = new Transform[MaxCones];
    private PlayerController _player = null!;
    private GhostTrack _track = null!;
    private RunClock _clock;
    private int _cursor;
    private int _conesShown;
    private bool _built;
    private bool _shown = true;
    private Transform _hand = null!;
    private GameObject _look = null!;

    /// <summary>The run being replayed.</summary>
    public GhostTrack Track => _track;

    /// <summary>Where the ghost's hand is this frame, once it has had its first frame.</summary>
    public Vector3 HandPosition => _built ? _hand.Position : _track.PositionAt(0);

    /// <summary>Seconds into the run the ghost shows this frame.</summary>
    public float RunSeconds => _clock.Seconds;

    /// <summary>The cones the ghost's chain shows this frame.</summary>
    public int ConesShown => _conesShown;

    /// <summary>Whether the ghost is drawn this frame.</summary>
    public bool IsShown => _shown;

    /// <summary>The ghost of <paramref name="track"/> beside <paramref name="player"/>, under <paramref name="levelRoot"/>.</summary>
    public static GhostHand Create(Transform levelRoot, PlayerController player, GhostTrack track)
    {
        var go = new GameObject("Ghost", levelRoot);
        var ghost = go.AddComponent<GhostHand>();
        ghost._player = player;
        ghost._track = track;
        return ghost;
    }

    // After the player's own LateUpdate has set the chain: the ghost reads only the player's started and ended
    // flags and the frame's time, as the recording of its run did after the same frame.
    protected override void LateUpdate()
    {
        if (!_player.Exists())
        {
            return;
        }

        if (!_built)
        {
            Build();
        }

        _clock.Advance(_player, Time.DeltaTime);
        GhostRace.CountStep();
        var visible = GhostRace.Visible;
        if (visible != _shown)
        {
            _shown = visible;
            _look.SetActive(visible);
        }

        var time = _clock.Seconds;
        var at = _track.PositionAtTime(time, ref _cursor);
        _hand.Position = at;
        var chain = Math.Min(_track.ChainAtTime(time, ref _cursor), MaxCones);
        PlaceChain(at, chain, Time.DeltaTime);
    }

    /// <summary>The first cone sits on the hand; each later one trails the one before it as the player's chain does.</summary>
    private void PlaceChain(Vector3 hand, int chain, float deltaTime)
    {
        var gap = GameConfig.Instance.Cones.distanceZ;
        var share = 1f - MathF.Exp(-ConeBehaviour.TrailRate * deltaTime);
        var previous = hand;
        for (var i = 0; i < chain; i++)
        {
            var cone = _cones[i];
            var target = i == 0 ? hand : previous + new Vector3(0f, 0f, gap);
            var appearing = i >= _conesShown;
            if (appearing)
            {
                cone.GameObject.SetActive(true);
            }

            cone.Position = appearing || i == 0 ? target : Vector3.Lerp(cone.Position, target, share);
            previous = cone.Position;
        }

        for (var i = chain; i < _conesShown; i++)
        {
            _cones[i].GameObject.SetActive(false);
        }

        _conesShown = chain;
    }

    /// <summary>Copies the shapes of the player's hand and first cone once they are in place (the player's Start has run by the first LateUpdate).</summary>
    private void Build()
    {
        _built = true;
        var material = new Material(Tint) { Name = "Ghost" };
        _look = new GameObject("Ghost look", Transform);
        _hand = new GameObject("Ghost hand", _look.Transform).Transform;
        CopyShapes(_player.handLook.GameObject, _player.handTransform, _hand, material);
        var coneLook = _player.initialCone.Exists() ? _player.initialCone.GameObject : null;
        for (var i = 0; i < MaxCones; i++)
        {
            var cone = new GameObject("Ghost cone", _look.Transform);
            if (coneLook is null || CopyShapes(coneLook, coneLook.Transform, cone.Transform, material) == 0)
            {
                var shape = cone.AddComponent<MeshRenderer>();
                shape.Mesh = PrimitiveMesh.Cone;
                shape.Size = new Vector3(0.5f, 0.8f, 0.5f);
                shape.CastsShadow = false;
                shape.SharedMaterial = material;
            }

            cone.SetActive(false);
            _cones[i] = cone.Transform;
        }

        _hand.Position = _track.PositionAt(0);
    }

    /// <summary>Copies each drawn shape under <paramref name="source"/> to a child of <paramref name="target"/>, placed as it is relative to <paramref name="origin"/>; returns how many.</summary>
    private static int CopyShapes(GameObject source, Transform origin, Transform target, Material material)
    {
        var copied = 0;
        var toOrigin = origin.WorldToLocalMatrix;
        foreach (var renderer in source.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Matrix4x4.Decompose(renderer.Transform.LocalToWorldMatrix * toOrigin, out var scale, out var rotation, out var position))
            {
                continue;
            }

            var shape = new GameObject(renderer.GameObject.Name, target);
            shape.Transform.LocalPosition = position;
            shape.Transform.LocalRotation = rotation;
            shape.Transform.LocalScale = scale;
            var copy = shape.AddComponent<MeshRenderer>();
            copy.Mesh = renderer.Mesh;
            copy.Size = renderer.Size;
            copy.Offset = renderer.Offset;
            copy.CastsShadow = false;
            copy.SharedMaterial = material;
            copied++;
        }

        return copied;
    }
}
