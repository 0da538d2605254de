using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering;

/// <summary>The offset and scale of one texture slot of a material, such as "_BaseMap".</summary>
[Serializable]
public sealed class TextureProperty
{
    [SerializeField] private string _name = string.Empty;
    [SerializeField] private Vector2 _offset;
    [SerializeField] private Vector2 _scale = Vector2.One;
    private int _id;
    private string? _idName;

    /// <summary>A slot with no name, zero offset and unit scale, for the asset store to fill.</summary>
    public TextureProperty()
    {
    }

    /// <summary>The slot <paramref name="name"/> with <paramref name="offset"/> and <paramref name="scale"/>.</summary>
    public TextureProperty(string name, Vector2 offset, Vector2 scale)
    {
        _name = name;
        _offset = offset;
        _scale = scale;
    }

    /// <summary>The slot's name, such as "_BaseMap" (<see cref="Material.MainTextureProperty"/>).</summary>
    public string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Added to texture coordinates, in texture widths.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Multiplies texture coordinates before the offset; (2, 2) repeats the texture twice each way.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    internal int Id
    {
        get
        {
            if (!ReferenceEquals(_idName, _name))
            {
                _id = Material.PropertyToId(_name);
                _idName = _name;
            }

            return _id;
        }
    }
}
