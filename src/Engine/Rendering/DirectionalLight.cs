using System.Numerics;
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Rendering;

/// <summary>Light from infinitely far away, shining along the object's forward axis; the renderer uses <see cref="Main"/>.</summary>
public sealed class DirectionalLight : Component
{
    private static readonly List<DirectionalLight> ActiveList = [];

    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private Color _ambientColor = new(0.4f, 0.4f, 0.45f);

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static ReadOnlySpan<DirectionalLight> Active => CollectionsMarshal.AsSpan(ActiveList);

    /// <summary>The first enabled light, or none (the renderer then lights with ambient only).</summary>
    public static DirectionalLight? Main => ActiveList.Count > 0 ? ActiveList[0] : null;

    /// <summary>The colour of the direct light, multiplied by <see cref="Intensity"/>.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>How strong the direct light is; 1 is the colour as it stands, 0 leaves ambient light only.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    /// <summary>Light reaching every surface from all around, added to the direct light.</summary>
    public Color AmbientColor
    {
        get => _ambientColor;
        set => _ambientColor = value;
    }

    /// <summary>The world direction the light travels in (unit length): the transform's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Joins <see cref="Active"/>.</summary>
    protected override void OnEnable() => ActiveList.Add(this);

    /// <summary>Leaves <see cref="Active"/>.</summary>
    protected override void OnDisable() => ActiveList.Remove(this);

    internal static void ResetRegistry() => ActiveList.Clear();
}
