using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// The once-per-step pointer pass (once per frame, unless a long frame runs as several steps) over every canvas: finds the topmost button under the pointer when it goes
/// down and clicks it when the pointer comes up over the same button.
/// </summary>
internal static class UiInput
{
    private static int s_processedStep = -1;

    internal static Button? PressedButton { get; private set; }

    /// <summary>Called from every canvas's Update; only the first call of a step does the work.</summary>
    public static void ProcessOnce()
    {
        if (s_processedStep == Time.StepCount)
        {
            return;
        }

        s_processedStep = Time.StepCount;
        if (!Pointer.WentDown && !Pointer.WentUp)
        {
            return;
        }

        var p = Pointer.Position;
        var point = new Vector2(p.X, p.Y);
        if (Pointer.WentDown)
        {
            PressedButton = HitTest(point);
        }

        if (Pointer.WentUp)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && pressed.Exists() && ReferenceEquals(HitTest(point), pressed))
            {
                pressed.Click();
            }
        }
    }

    /// <summary>The topmost button that can take a click at the pixel: the last-drawn canvas first, and within one, the last-drawn element.</summary>
    public static Button? HitTest(Vector2 screenPoint)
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

    /// <summary>The button a key press stands for: the first that can take a click, topmost canvas first, last-drawn first.</summary>
    internal static Button? TopmostClickable()
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Length - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.IsVisible && Find(canvas.Transform, null, isRoot: true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The topmost clickable button under <paramref name="screenPoint"/>, or anywhere when it is null.</summary>
    private static Button? Find(Transform t, Vector2? screenPoint, bool isRoot)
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
            if (components[i] is Button button && button.CanTakeClicks && (screenPoint is not { } point || button.RectTransform.ContainsScreenPoint(point)))
            {
                return button;
            }
        }

        return null;
    }

    internal static void Reset()
    {
        s_processedStep = -1;
        PressedButton = null;
    }
}
