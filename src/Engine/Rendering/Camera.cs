using System.Numerics;
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// A perspective view from the object's transform, looking along its forward axis (+z) with +y up, in the
/// engine's left-handed space. The window draws <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera <see cref="Main"/> ahead of untagged ones.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> ActiveList = [];

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClip = 0.3f;
    [SerializeField] private float _farClip = 1000f;
    [SerializeField] private Color _clearColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private Color _skyColor = Color.Clear;
    [SerializeField] private Color _fogColor = Color.Clear;
    [SerializeField] private float _fogStart;
    [SerializeField] private float _fogEnd;
    private int _settingsVersion;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static ReadOnlySpan<Camera> Active => CollectionsMarshal.AsSpan(ActiveList);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public static Camera? Main
    {
        get
        {
            for (var i = 0; i < ActiveList.Count; i++)
            {
                if (ActiveList[i].CompareTag(MainCameraTag))
                {
                    return ActiveList[i];
                }
            }

            return ActiveList.Count > 0 ? ActiveList[0] : null;
        }
    }

    /// <summary>Vertical field of view in degrees; the horizontal one follows from the window's aspect.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => SetSetting(ref _fieldOfView, Math.Clamp(value, 1f, 179f));
    }

    /// <summary>Distance of the near clip plane in world units; nothing closer is drawn. At least 0.0001.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => SetSetting(ref _nearClip, MathF.Max(value, 1e-4f));
    }

    /// <summary>Distance of the far clip plane in world units; nothing farther is drawn.</summary>
    public float FarClip
    {
        get => _farClip;
        set => SetSetting(ref _farClip, value);
    }

    /// <summary>The colour the window is cleared to before the scene is drawn through this camera.</summary>
    public Color ClearColor
    {
        get => _clearColor;
        set => _clearColor = value;
    }

    /// <summary>
    /// The colour at the top of the sky: the background shades from it down to <see cref="ClearColor"/> at the
    /// horizon. Clear (alpha 0) for a background of the clear colour alone.
    /// </summary>
    public Color SkyColor
    {
        get => _skyColor;
        set => _skyColor = value;
    }

    /// <summary>What far surfaces fade into, from <see cref="FogStart"/> to <see cref="FogEnd"/>; clear (alpha 0) for no fog.</summary>
    public Color FogColor
    {
        get => _fogColor;
        set => _fogColor = value;
    }

    /// <summary>Distance from the eye at which the fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = value;
    }

    /// <summary>Distance from the eye at which the fog hides a surface wholly; at or below <see cref="FogStart"/> there is no fog.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = value;
    }

    /// <summary>Width over height of the window.</summary>
    public static float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>World to view space: the camera at the origin looking along +z. Scale on the camera's object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(cameraToWorld, out var view);
            return view;
        }
    }

    /// <summary>Left-handed perspective for the current window: view depth maps to [0, 1] between the clip planes.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * (MathF.PI / 180f), Aspect, _nearClip, _farClip);

    /// <summary>Bumped when a setting that changes the projection changes; with the transform's version and the window size it tells caches of projected points when to refresh.</summary>
    internal int SettingsVersion => _settingsVersion;

    /// <summary>
    /// Window pixels of a world point: x from the left, y from the top, z the distance in front of the camera
    /// along its forward axis (negative behind it, where x and y are meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, view.Z);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, view.Z);
    }

    /// <summary>The world-space ray from the camera through a window pixel (x from the left, y from the top).</summary>
    /// <remarks>
    /// Where the pointer is on the plane z = 0 (a one-screen game's playfield):
    /// <c>var (o, d) = Camera.Main!.ScreenPointToRay(new Vector2(Pointer.Position.X, Pointer.Position.Y)); var p = o + (d * (-o.Z / d.Z));</c>.
    /// For colliders, <see cref="Physics.RayCasts"/> takes a <see cref="Physics.Ray"/> made of the two.
    /// </remarks>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var ndcX = (screenPoint.X / Screen.Width * 2f) - 1f;
        var ndcY = 1f - (screenPoint.Y / Screen.Height * 2f);
        var tanHalf = MathF.Tan(_fieldOfView * (MathF.PI / 360f));
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var t = Transform;
        return (t.Position, Vector3.Normalize(Vector3.Transform(local, t.Rotation)));
    }

    /// <summary>Joins <see cref="Active"/>.</summary>
    protected override void OnEnable() => ActiveList.Add(this);

    /// <summary>Leaves <see cref="Active"/>.</summary>
    protected override void OnDisable() => ActiveList.Remove(this);

    private void SetSetting(ref float field, float value)
    {
        field = value;
        _settingsVersion++;
    }

    internal static void ResetRegistry() => ActiveList.Clear();
}
