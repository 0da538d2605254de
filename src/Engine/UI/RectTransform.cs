using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle. Units are canvas units (reference pixels); x grows
/// to the right and y downward, as on the screen, so anchor (0, 0) is the parent's top-left corner and (1, 1) its
/// bottom-right.
/// </summary>
/// <remarks>
/// <para>The element's pivot sits at the anchor reference point (the point of the anchor box chosen by
/// <see cref="Pivot"/>) plus <see cref="AnchoredPosition"/>; its size is the anchor box's size plus
/// <see cref="SizeDelta"/>. Position, rotation and scale are the object's own transform, read in 2D:
/// <see cref="AnchoredPosition"/> is the transform's local x and y, <see cref="LocalAngle"/> its rotation about z
/// (positive turns the element counter-clockwise on screen) and its local scale's x and y scale it about the
/// pivot. So transform tweens move, spin and pulse UI elements like any other object.</para>
/// <para>Results are cached per element and recomputed only when this element, its transform, its parent's
/// layout, the window size or the canvas settings change; a query costs one walk up the parent chain.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    private static int s_structureEpoch;

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    private int _version;
    private int _stamp;
    private Rect _rect;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private bool _rootVisible = true;

    private int _cachedVersion = -1;
    private int _cachedTransformVersion = -1;
    private int _cachedParentStamp = -1;
    private RectTransform? _cachedParent;
    private int _cachedScreenWidth;
    private int _cachedScreenHeight;
    private int _cachedCanvasVersion = -1;
    private Camera? _cachedCamera;
    private int _cachedCameraTransformVersion = -1;
    private int _cachedCameraSettingsVersion = -1;

    private Transform? _lookupParentTransform;
    private RectTransform? _lookupParentRect;
    private int _lookupEpoch = -1;

    /// <summary>A 100 × 100 element centred on its parent (anchors and pivot at the middle).</summary>
    public RectTransform()
    {
        // A new rect can become some element's parent rect, so parent look-ups made before it existed are stale.
        s_structureEpoch++;
    }

    /// <summary>
    /// The anchor box's top-left corner, in fractions of the parent's rectangle: (0, 0) is the parent's top-left, (1,
    /// 1) its bottom-right.
    /// </summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>
    /// The anchor box's bottom-right corner, in fractions of the parent's rectangle; equal to <see cref="AnchorMin"/>
    /// for an element of fixed size.
    /// </summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the element, in fractions of its own size from its top-left corner, about which it is placed, turned and scaled.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Size beyond the anchor box; with both anchors at one point it is the element's size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point; the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise on screen; the transform's rotation about z.</summary>
    public float LocalAngle
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = new Vector3(0f, 0f, value);
    }

    /// <summary>The element's rectangle in its own space: canvas units, origin at the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Maps a point of the element's own space (see <see cref="Rect"/>) to window pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            EnsureLayout();
            return _toScreen;
        }
    }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPivot => LocalToScreenMatrix.Translation;

    /// <summary>The element's size in window pixels, measured along its own (possibly turned) axes.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var m = LocalToScreenMatrix;
            var r = _rect;
            return new Vector2(r.Width * new Vector2(m.M11, m.M12).Length(), r.Height * new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>Total rotation on screen in degrees, counter-clockwise, including every parent's.</summary>
    public float ScreenAngle
    {
        get
        {
            var m = LocalToScreenMatrix;
            return -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>The root canvas this element is laid out in, or none when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            var r = this;
            while (true)
            {
                if (r.OwnerCanvas is { IsDestroyed: false } canvas)
                {
                    return canvas;
                }

                var parent = r.ParentRect;
                if (parent is null)
                {
                    return null;
                }

                r = parent;
            }
        }
    }

    internal Canvas? OwnerCanvas { get; set; }

    internal bool RootVisible
    {
        get
        {
            EnsureLayout();
            return _rootVisible;
        }
    }

    /// <summary>The window-pixel rectangle: exact for an unturned element, the bounds of its corners otherwise.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Writes the four corners in window pixels: top-left, top-right, bottom-right, bottom-left (as unturned).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        EnsureLayout();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), _toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.YMin), _toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), _toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMin, r.YMax), _toScreen);
    }

    /// <summary>True when the window-pixel point falls inside the element, turned or not.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        if (!Matrix3x2.Invert(_toScreen, out var inverse))
        {
            return false;
        }

        return _rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>Sets both anchors at once, for example (0, 0) and (1, 1) to stretch over the parent.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        _version++;
    }

    internal static RectTransform GetOrAdd(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Marks parent look-ups stale, since this rectangle can no longer be any element's parent.</summary>
    protected override void OnDestroy() => s_structureEpoch++;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _version++;
        }
    }

    private RectTransform? ParentRect
    {
        get
        {
            var parentTransform = Transform.Parent;
            if (!ReferenceEquals(parentTransform, _lookupParentTransform) || _lookupEpoch != s_structureEpoch
                || (_lookupParentRect is not null && _lookupParentRect.IsDestroyed))
            {
                _lookupParentTransform = parentTransform;
                _lookupParentRect = parentTransform?.GameObject.GetComponent<RectTransform>();
                _lookupEpoch = s_structureEpoch;
            }

            return _lookupParentRect;
        }
    }

    private void EnsureLayout()
    {
        if (OwnerCanvas is { IsDestroyed: false } canvas)
        {
            EnsureCanvasRoot(canvas);
            return;
        }

        var parent = ParentRect;
        if (parent is null)
        {
            EnsureLooseRoot();
            return;
        }

        parent.EnsureLayout();
        var transformVersion = Transform.Version;
        if (_cachedVersion == _version && _cachedTransformVersion == transformVersion
            && ReferenceEquals(_cachedParent, parent) && _cachedParentStamp == parent._stamp)
        {
            return;
        }

        Layout(parent._rect, parent._toScreen);
        _rootVisible = parent._rootVisible;
        _cachedVersion = _version;
        _cachedTransformVersion = transformVersion;
        _cachedParent = parent;
        _cachedParentStamp = parent._stamp;
    }

    /// <summary>An element under no canvas is laid out against the window itself, one unit per pixel.</summary>
    private void EnsureLooseRoot()
    {
        var transformVersion = Transform.Version;
        if (_cachedVersion == _version && _cachedTransformVersion == transformVersion && _cachedParent is null
            && _cachedScreenWidth == Screen.Width && _cachedScreenHeight == Screen.Height && _cachedCanvasVersion == -2)
        {
            return;
        }

        Layout(new Rect(0f, 0f, Screen.Width, Screen.Height), Matrix3x2.Identity);
        _rootVisible = true;
        _cachedVersion = _version;
        _cachedTransformVersion = transformVersion;
        _cachedParent = null;
        _cachedScreenWidth = Screen.Width;
        _cachedScreenHeight = Screen.Height;
        _cachedCanvasVersion = -2;
    }

    private void EnsureCanvasRoot(Canvas canvas)
    {
        var worldSpace = canvas.RenderMode == CanvasRenderMode.WorldSpace;
        var camera = worldSpace ? Camera.Main : null;
        var cameraTransformVersion = camera is null ? -1 : camera.Transform.Version;
        var cameraSettingsVersion = camera is null ? -1 : camera.SettingsVersion;
        var transformVersion = worldSpace ? Transform.Version : 0;
        if (_cachedVersion == _version && _cachedCanvasVersion == canvas.Version && _cachedParent is null
            && _cachedScreenWidth == Screen.Width && _cachedScreenHeight == Screen.Height
            && _cachedTransformVersion == transformVersion && ReferenceEquals(_cachedCamera, camera)
            && _cachedCameraTransformVersion == cameraTransformVersion && _cachedCameraSettingsVersion == cameraSettingsVersion)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        Vector2 size;
        Vector2 origin;
        if (worldSpace)
        {
            size = _sizeDelta;
            _rootVisible = canvas.TryProject(out origin);
        }
        else
        {
            size = new Vector2(Screen.Width, Screen.Height) / scale;
            origin = _pivot * size * scale;
            _rootVisible = true;
        }

        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(origin);
        _stamp++;
        _cachedVersion = _version;
        _cachedCanvasVersion = canvas.Version;
        _cachedParent = null;
        _cachedScreenWidth = Screen.Width;
        _cachedScreenHeight = Screen.Height;
        _cachedTransformVersion = transformVersion;
        _cachedCamera = camera;
        _cachedCameraTransformVersion = cameraTransformVersion;
        _cachedCameraSettingsVersion = cameraSettingsVersion;
    }

    private void Layout(Rect parentRect, Matrix3x2 parentToScreen)
    {
        var parentMin = parentRect.Min;
        var parentSize = parentRect.Size;
        var boxMin = parentMin + (_anchorMin * parentSize);
        var boxMax = parentMin + (_anchorMax * parentSize);
        var size = boxMax - boxMin + _sizeDelta;
        var pivotPosition = boxMin + ((boxMax - boxMin) * _pivot) + AnchoredPosition;

        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var t = Transform;
        var scale = t.LocalScale;
        var angle = t.LocalEulerAngles.Z * (MathF.PI / 180f);

        // y points down here, so a counter-clockwise turn on screen is a negative angle in the matrix's sense.
        var local = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(-angle) * Matrix3x2.CreateTranslation(pivotPosition);
        _toScreen = local * parentToScreen;
        _stamp++;
    }
}
