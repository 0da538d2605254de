using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// The once-per-step pointer pass (once per frame, unless a long frame runs as several steps) over every canvas:
/// finds the topmost control under the pointer when it goes down, lets it follow the pointer while held (a slider's
/// drag), and tells it where the pointer came up (a button clicks when that is over itself).
/// </summary>
internal static class UiInput
{
    private static int s_processedStep = -1;

    internal static Selectable? PressedControl { get; private set; }

    /// <summary>Called from every canvas's Update; only the first call of a step does the work.</summary>
    public static void ProcessOnce()
    {
        if (s_processedStep == Time.StepCount)
        {
            return;
        }

        s_processedStep = Time.StepCount;
        var dragging = PressedControl is not null && Pointer.IsHeld && !Pointer.WentDown;
        if (!Pointer.WentDown && !Pointer.WentUp && !dragging)
        {
            return;
        }

        var p = Pointer.Position;
        var point = new Vector2(p.X, p.Y);
        if (Pointer.WentDown)
        {
            PressedControl = HitTest(point);
            PressedControl?.OnPointerDown(point);
        }
        else if (dragging && PressedControl.Exists() && PressedControl.CanTakeInput)
        {
            PressedControl.OnPointerDrag(point);
        }

        if (Pointer.WentUp)
        {
            var pressed = PressedControl;
            PressedControl = null;
            if (pressed is not null && pressed.Exists())
            {
                pressed.OnPointerUp(point, ReferenceEquals(HitTest(point), pressed));
            }
        }
    }

    /// <summary>The topmost control that can take a press at the pixel: the last-drawn canvas first, and within one, the last-drawn element.</summary>
    public static Selectable? HitTest(Vector2 screenPoint)
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Length - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsVisible)
            {
                continue;
            }

            var hit = Find(canvas.Transform, screenPoint, isRoot: true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The topmost control under <paramref name="screenPoint"/> below <paramref name="t"/>.</summary>
    private static Selectable? Find(Transform t, Vector2 screenPoint, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var components = go.ComponentList;
        if (!isRoot)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { Enabled: true })
                {
                    return null;
                }
            }
        }

        // Children draw over their parent, later siblings over earlier ones: test in the reverse of drawing order.
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Find(children[i], screenPoint, isRoot: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Selectable control && control.CanTakeInput && control.RectTransform.ContainsScreenPoint(screenPoint))
            {
                return control;
            }
        }

        return null;
    }

    internal static void Reset()
    {
        s_processedStep = -1;
        PressedControl = null;
    }
}
