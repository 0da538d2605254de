using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture (see <see cref="TextureNames"/>) and the offset and scale of
/// each named texture slot. The renderer reads the main texture with the offset and scale of
/// <see cref="MainTextureProperty"/>. Materials are assets, shared by every renderer that lists one; a renderer's
/// <see cref="MeshRenderer.Materials"/> gives it copies of its own.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>The slot of the main texture.</summary>
    public const string MainTextureProperty = "_BaseMap";

    // Interned property names. Ids stay valid for the whole process, so code may keep them in static fields;
    // the table is therefore not part of the engine's reset.
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [];
    private static readonly Lock PropertyLock = new();

    /// <summary>The id of "_BaseMap".</summary>
    public static readonly int MainTextureId = PropertyToId(MainTextureProperty);

    [SerializeField] private Color _color = Color.White;
    [SerializeField] private string _texture = string.Empty;
    [SerializeField] private readonly List<TextureProperty> _textureProperties = [];

    public Material()
    {
    }

    public Material(Color color, string texture = "")
    {
        _color = color;
        _texture = texture;
    }

    /// <summary>A copy with its own colour, texture and texture slots, named after the source with " (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        _color = source._color;
        _texture = source._texture;
        foreach (var p in source._textureProperties)
        {
            _textureProperties.Add(new TextureProperty(p.Name, p.Offset, p.Scale));
        }
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The main texture's name; empty for none.</summary>
    public string Texture
    {
        get => _texture;
        set => _texture = value ?? string.Empty;
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureId);
        set => SetTextureOffset(MainTextureId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureId);
        set => SetTextureScale(MainTextureId, value);
    }

    /// <summary>The slots that have been given an offset or scale.</summary>
    public IReadOnlyList<TextureProperty> TextureProperties => _textureProperties;

    /// <summary>The id of a property name, for the id overloads that per-frame code should use.</summary>
    public static int PropertyToId(string name)
    {
        lock (PropertyLock)
        {
            if (!PropertyIds.TryGetValue(name, out var id))
            {
                id = PropertyNames.Count;
                PropertyNames.Add(name);
                PropertyIds.Add(name, id);
            }

            return id;
        }
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(PropertyToId(name));

    public Vector2 GetTextureOffset(int id) => Find(id)?.Offset ?? Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(PropertyToId(name), offset);

    public void SetTextureOffset(int id, Vector2 offset) => FindOrAdd(id).Offset = offset;

    public Vector2 GetTextureScale(string name) => GetTextureScale(PropertyToId(name));

    public Vector2 GetTextureScale(int id) => Find(id)?.Scale ?? Vector2.One;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(PropertyToId(name), scale);

    public void SetTextureScale(int id, Vector2 scale) => FindOrAdd(id).Scale = scale;

    private TextureProperty? Find(int id)
    {
        for (var i = 0; i < _textureProperties.Count; i++)
        {
            if (_textureProperties[i].Id == id)
            {
                return _textureProperties[i];
            }
        }

        return null;
    }

    private TextureProperty FindOrAdd(int id)
    {
        var found = Find(id);
        if (found is not null)
        {
            return found;
        }

        string name;
        lock (PropertyLock)
        {
            name = (uint)id < (uint)PropertyNames.Count
                ? PropertyNames[id]
                : throw new ArgumentOutOfRangeException(nameof(id), id, "Not a texture property id; get one from Material.PropertyToId.");
        }

        var created = new TextureProperty(name, Vector2.Zero, Vector2.One);
        _textureProperties.Add(created);
        return created;
    }
}
