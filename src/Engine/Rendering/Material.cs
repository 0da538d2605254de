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

    /// <summary>A white material without a texture, for the asset store to fill from a material file.</summary>
    public Material()
    {
    }

    /// <summary>
    /// A material of <paramref name="color"/> with the main texture <paramref name="texture"/> (a name from <see
    /// cref="TextureNames"/>, empty for none), for content built in code.
    /// </summary>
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

    /// <summary>The surface colour; it multiplies the main texture's colour where there is one.</summary>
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

    /// <summary>
    /// The offset of the main texture slot, in texture widths; scrolling it moves a belt or a stripe pattern.
    /// </summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureId);
        set => SetTextureOffset(MainTextureId, value);
    }

    /// <summary>The scale of the main texture slot; (1, 1) shows the texture once across the shape.</summary>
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

    /// <summary>The offset of the slot <paramref name="name"/>; zero for a slot never set.</summary>
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(PropertyToId(name));

    /// <summary>
    /// The offset of the slot with the id from <see cref="PropertyToId"/>; zero for a slot never set. Allocates
    /// nothing.
    /// </summary>
    public Vector2 GetTextureOffset(int id) => Find(id)?.Offset ?? Vector2.Zero;

    /// <summary>Sets the offset of the slot <paramref name="name"/>, adding the slot if it is new.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(PropertyToId(name), offset);

    /// <summary>
    /// Sets the offset of the slot with the id from <see cref="PropertyToId"/>, adding the slot if it is new; throws
    /// <see cref="ArgumentOutOfRangeException"/> for an id that did not come from it.
    /// </summary>
    public void SetTextureOffset(int id, Vector2 offset) => FindOrAdd(id).Offset = offset;

    /// <summary>The scale of the slot <paramref name="name"/>; (1, 1) for a slot never set.</summary>
    public Vector2 GetTextureScale(string name) => GetTextureScale(PropertyToId(name));

    /// <summary>
    /// The scale of the slot with the id from <see cref="PropertyToId"/>; (1, 1) for a slot never set. Allocates
    /// nothing.
    /// </summary>
    public Vector2 GetTextureScale(int id) => Find(id)?.Scale ?? Vector2.One;

    /// <summary>Sets the scale of the slot <paramref name="name"/>, adding the slot if it is new.</summary>
    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(PropertyToId(name), scale);

    /// <summary>
    /// Sets the scale of the slot with the id from <see cref="PropertyToId"/>, adding the slot if it is new; throws
    /// <see cref="ArgumentOutOfRangeException"/> for an id that did not come from it.
    /// </summary>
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
