using System.Numerics;
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// Draws a built-in shape at the object's transform, sized by <see cref="Size"/> and moved by <see cref="Offset"/>
/// in the object's own space, with a list of materials (the window uses the first; the rest are for code that
/// addresses a material by index, such as a belt surface at index 1).
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> ActiveList = [];

    [SerializeField] private PrimitiveMesh _mesh = PrimitiveMesh.Cube;
    [SerializeField] private Vector3 _size = Vector3.One;
    [SerializeField] private Vector3 _offset;
    [SerializeField] private bool _castsShadow = true;
    [SerializeField] private List<Material> _sharedMaterials = [];

    // Not serialised: a copy of the object shares its template's materials until it asks for its own.
    private bool _ownsMaterials;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static ReadOnlySpan<MeshRenderer> Active => CollectionsMarshal.AsSpan(ActiveList);

    /// <summary>The built-in shape drawn; a cube unless set.</summary>
    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Extent of the shape along the object's x, y and z axes, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>Where the shape's centre sits in the object's own space.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>
    /// Whether the window draws a soft round shadow under the object: on unless set, a blob on the ground (y = 0)
    /// under an object up to a few units above it. A game seen from the side, where the ground is edge-on and the blob
    /// shows as a line, turns it off.
    /// </summary>
    public bool CastsShadow
    {
        get => _castsShadow;
        set => _castsShadow = value;
    }

    /// <summary>
    /// The materials as they are, shared with every other renderer that lists them; editing one changes them all.
    /// After <see cref="Materials"/> has been read, these are this renderer's own copies.
    /// </summary>
    public List<Material> SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? [];
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own materials: on first access every shared material is replaced by a copy that belongs to
    /// this renderer alone, so that editing it (a texture offset, a colour) changes nothing else.
    /// </summary>
    public List<Material> Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                for (var i = 0; i < _sharedMaterials.Count; i++)
                {
                    _sharedMaterials[i] = new Material(_sharedMaterials[i]);
                }

                _ownsMaterials = true;
            }

            return _sharedMaterials;
        }
    }

    /// <summary>The first shared material, or none.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Count > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                return;
            }

            if (_sharedMaterials.Count == 0)
            {
                _sharedMaterials.Add(value);
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>
    /// The first of this renderer's own materials (see <see cref="Materials"/>), or none. To give a renderer its
    /// look, set <see cref="SharedMaterial"/> (<c>renderer.SharedMaterial = new Material(Color.FromHex("#E8505B"))</c>);
    /// read this one to change that look for this renderer alone.
    /// </summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    /// <summary>Maps the unit shape (see <see cref="PrimitiveMesh"/>) to world space: size, then offset, then the transform.</summary>
    public Matrix4x4 MeshToWorldMatrix => Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_offset) * Transform.LocalToWorldMatrix;

    /// <summary>Joins <see cref="Active"/>, so the window draws it.</summary>
    protected override void OnEnable() => ActiveList.Add(this);

    /// <summary>Leaves <see cref="Active"/>; the window no longer draws it.</summary>
    protected override void OnDisable() => ActiveList.Remove(this);

    internal static void ResetRegistry() => ActiveList.Clear();
}
