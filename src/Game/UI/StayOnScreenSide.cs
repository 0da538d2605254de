using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.UI;

/// <summary>
/// Keeps a world-space label that hangs to one side of what carries it (the hand's money counter) on screen: when
/// its side would take <see cref="content"/> past the window's edge (the hand in the outer lane), the label moves to
/// the mirrored side, and back once its own side has room again.
/// </summary>
public sealed class StayOnScreenSide : Component
{
    /// <summary>The part of the label whose edges must stay inside the window.</summary>
    public RectTransform content = null!;

    /// <summary>Room kept between the label and the window's edge, in canvas units.</summary>
    public float margin = 12f;

    private Canvas? _canvas;
    private Vector3 _home;
    private Vector3 _mirror;
    private bool _mirrored;

    /// <summary>Whether the label hangs on the side opposite to the one it was placed on.</summary>
    public bool IsMirrored => _mirrored;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _home = Transform.LocalPosition;
        _mirror = _home with { X = -_home.X };
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var parent = Transform.Parent;
        if (camera is null || parent is null || !content.Exists() || !content.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var origin = camera.WorldToScreenPoint(Transform.Position);
        if (origin.Z <= 0f)
        {
            return;
        }

        // The label is laid out around its projected point, so its extent from that point is the same on either side.
        var rect = content.GetScreenRect();
        var left = rect.XMin - origin.X;
        var right = rect.XMax - origin.X;
        var edge = margin * (_canvas is { } canvas ? canvas.ScaleFactor : 1f);
        var home = camera.WorldToScreenPoint(parent.TransformPoint(_home)).X;
        bool Fits(float x, float room) => x + left >= room && x + right <= Screen.Width - room;

        if (!_mirrored)
        {
            var mirror = camera.WorldToScreenPoint(parent.TransformPoint(_mirror)).X;
            if (!Fits(home, edge) && Fits(mirror, edge))
            {
                _mirrored = true;
                Transform.LocalPosition = _mirror;
            }
        }
        else if (Fits(home, 2f * edge))
        {
            // Back only with room to spare, so that a hand steadied at the edge does not swap the sides every frame.
            _mirrored = false;
            Transform.LocalPosition = _home;
        }
    }
}
