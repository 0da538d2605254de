using System.Numerics;
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas is laid out at <see cref="ReferenceResolution"/> and
/// scaled so that the whole reference fits the window: <see cref="ScaleFactor"/> = min(width / reference width,
/// height / reference height). The reference 1080 × 1920 maps to 540 × 960 at 0.5; a window of another shape sees
/// more canvas units along the side that has room to spare (a landscape window, on both sides of the upright middle),
/// so a layout made for the reference never runs into itself. A world-space canvas is laid out around the screen
/// point of its object's world position, at the same scale. Its object needs a <see cref="RectTransform"/>; one is
/// added when missing.
/// </summary>
/// <remarks>
/// Button clicks are dispatched in the Update phase by the first canvas that updates in a frame, for every canvas
/// at once (see <see cref="Button"/>), so they see the pointer as sampled at the start of the frame.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The reference resolution of a canvas that sets none, in canvas units: an upright 1080 × 1920.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static readonly List<Canvas> ActiveList = [];
    private static bool s_orderDirty;

    [SerializeField] private CanvasRenderMode _renderMode;
    [SerializeField] private int _sortOrder;
    [SerializeField] private Vector2 _referenceResolution = DefaultReferenceResolution;
    private RectTransform? _rect;
    private int _enableSequence;
    private static int s_nextEnableSequence;

    /// <summary>
    /// Enabled canvases on active objects, in drawing order: world-space canvases first, since they belong to the
    /// scene under the interface, then by <see cref="SortOrder"/>, then by when they were enabled.
    /// </summary>
    public static ReadOnlySpan<Canvas> Active
    {
        get
        {
            if (s_orderDirty)
            {
                SortActive();
            }

            return CollectionsMarshal.AsSpan(ActiveList);
        }
    }

    /// <summary>
    /// Whether the canvas covers the window or hangs at its object's world position; screen space unless set.
    /// </summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Version++;
            s_orderDirty = true;
        }
    }

    /// <summary>Higher orders draw later, on top, and receive clicks first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            s_orderDirty = true;
        }
    }

    /// <summary>
    /// The size in canvas units a screen-space layout is made for; the window shows the whole of it, scaled by <see
    /// cref="ScaleFactor"/>. A zero side leaves the scale at 1.
    /// </summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Version++;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var reference = _referenceResolution;
            return reference.X > 0f && reference.Y > 0f ? MathF.Min(Screen.Width / reference.X, Screen.Height / reference.Y) : 1f;
        }
    }

    /// <summary>The canvas's own rectangle; for a screen-space canvas it is driven to cover the window.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.GetOrAdd(GameObject);

    /// <summary>
    /// For a world-space canvas: false while its point lies behind the main camera or there is no camera, in which
    /// case the renderer skips it and its buttons take no clicks. Always true in screen space.
    /// </summary>
    public bool IsVisible => _renderMode == CanvasRenderMode.ScreenSpace || RectTransform.RootVisible;

    /// <summary>Bumped when a setting that moves the layout changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Claims the canvas's own <see cref="UI.RectTransform"/> as its root.</summary>
    protected override void Awake()
    {
        var rect = RectTransform;
        rect.OwnerCanvas = this;
    }

    /// <summary>Joins <see cref="Active"/>, after the canvases enabled before it of the same mode and order.</summary>
    protected override void OnEnable()
    {
        _enableSequence = ++s_nextEnableSequence;
        ActiveList.Add(this);
        s_orderDirty = true;
    }

    /// <summary>Leaves <see cref="Active"/>: it is no longer drawn and its buttons take no clicks.</summary>
    protected override void OnDisable()
    {
        ActiveList.Remove(this);
    }

    /// <summary>
    /// Dispatches the frame's button clicks for every canvas; only the first canvas to update in a frame does the work.
    /// </summary>
    protected override void Update() => UiInput.ProcessOnce();

    /// <summary>Lets go of its rectangle, which stops being a canvas root.</summary>
    protected override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.OwnerCanvas, this))
        {
            _rect.OwnerCanvas = null;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the canvas's enabled graphics on active objects, in drawing order
    /// (parents before children, siblings in order). Nested canvases are left out; they draw as canvases of their own.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        Collect(Transform, results, isRoot: true);
    }

    private static void Collect(Transform t, List<Graphic> results, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!isRoot && c is Canvas { Enabled: true })
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
            {
                results.Add(g);
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], results, isRoot: false);
        }
    }

    private static void SortActive()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly sorted whenever this runs.
        for (var i = 1; i < ActiveList.Count; i++)
        {
            var item = ActiveList[i];
            var j = i - 1;
            while (j >= 0 && Compare(ActiveList[j], item) > 0)
            {
                ActiveList[j + 1] = ActiveList[j];
                j--;
            }

            ActiveList[j + 1] = item;
        }

        s_orderDirty = false;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a._renderMode != b._renderMode ? (a._renderMode == CanvasRenderMode.WorldSpace ? -1 : 1)
        : a._sortOrder != b._sortOrder ? a._sortOrder.CompareTo(b._sortOrder) : a._enableSequence.CompareTo(b._enableSequence);

    /// <summary>The main camera's screen point for a world-space canvas, or false when it cannot be seen.</summary>
    internal bool TryProject(out Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            screenPoint = default;
            return false;
        }

        var p = camera.WorldToScreenPoint(Transform.Position);
        screenPoint = new Vector2(p.X, p.Y);
        return p.Z > camera.NearClip;
    }

    internal static void ResetRegistry()
    {
        ActiveList.Clear();
        s_orderDirty = false;
        s_nextEnableSequence = 0;
    }
}
