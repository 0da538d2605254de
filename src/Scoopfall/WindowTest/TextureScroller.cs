using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Rendering;

namespace Scoopfall.WindowTest;

/// <summary>Scrolls the main texture of its renderer's own material, as a belt or a moving track would.</summary>
public sealed class TextureScroller : Component
{
    public Vector2 Speed = new(0f, 0.6f);

    private Material? _material;
    private Vector2 _offset;

    protected override void Start() => _material = GameObject.GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (_material is null)
        {
            return;
        }

        _offset += Speed * Time.DeltaTime;
        _offset = new Vector2(_offset.X - MathF.Floor(_offset.X), _offset.Y - MathF.Floor(_offset.Y));
        _material.MainTextureOffset = _offset;
    }
}
