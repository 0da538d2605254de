using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Game.Content;

/// <summary>
/// Shows the sell band's scrolling: the band scrolls the belt material of its renderer's second slot, while the
/// renderer draws its first; this copies the offset across after each frame's scrolling.
/// </summary>
public sealed class BeltSurface : Component
{
    private static readonly int BeltTextureId = Material.PropertyToId(SellBandBehaviour.BeltTextureProperty);

    /// <summary>The band's renderer, whose own second material the band scrolls.</summary>
    public MeshRenderer band = null!;

    private Material? _drawn;
    private Material? _scrolled;

    protected override void Start()
    {
        var materials = band.Materials;
        _drawn = materials[0];
        _scrolled = materials[1];
    }

    protected override void LateUpdate()
    {
        if (_drawn is not null && _scrolled is not null)
        {
            _drawn.SetTextureOffset(BeltTextureId, _scrolled.GetTextureOffset(BeltTextureId));
        }
    }
}
