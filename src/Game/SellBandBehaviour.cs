using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.Tweening;
using Tinmarsh.Game.Core;

namespace Tinmarsh.Game;

/// <summary>A conveyor band that takes sold cones to its end, where they are destroyed; its belt scrolls.</summary>
public sealed partial class SellBandBehaviour : Component
{
    /// <summary>The texture property of the belt material that scrolls.</summary>
    public const string BeltTextureProperty = "_BaseMap";

    private const float CarryDuration = 2.5f;

    private static readonly int BeltTextureId = Material.PropertyToId(BeltTextureProperty);

    /// <summary>The band's renderer; its second material is the moving belt.</summary>
    public MeshRenderer meshBand = null!;

    /// <summary>The end of the band; sold cones are carried to its local x.</summary>
    public Transform destroyPoint = null!;

    /// <summary>Played each time a sold cone starts moving.</summary>
    public ParticleSystem moneyParticle = null!;

    /// <summary>The accumulated texture offset of the belt; it grows without wrapping.</summary>
    [NonSerialized]
    public float yOffset;

    private Material? _materialBand;

    /// <summary>The sell bands' tuning, read from the game configuration at every use.</summary>
    public Configuration Config => GameConfig.Instance.SellBand;

    protected override void Start()
    {
        // This renderer's own copy, so that each band scrolls on its own.
        _materialBand = meshBand.Materials[1];
        moneyParticle.Stop();
    }

    protected override void Update()
    {
        // Every frame by the frame's time, so that the belt moves smoothly at any frame rate and as far per second.
        yOffset += Time.DeltaTime * Config.bandSpeed;
        _materialBand?.SetTextureOffset(BeltTextureId, new Vector2(0f, yOffset));
    }

    /// <summary>Called by a cone once it sits on the band: it is carried to the band's end and destroyed there.</summary>
    public void MoveSoldCone(ConeBehaviour currentSoldCone)
    {
        moneyParticle.Play();
        currentSoldCone.Transform.TweenLocalMoveX(destroyPoint.LocalPosition.X, CarryDuration)
            .OnComplete(currentSoldCone.DestroyObject);
    }
}
