using System.Numerics;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// Which control the keys and the gamepad act on. Tab (and Shift+Tab) walks the controls in drawing order,
/// the arrows move to the nearest control that way, Enter presses the focused one (see <see cref="SubmitTarget"/>).
/// Only the controls of the open screen on top (<see cref="UiScreens"/>) can have the focus while one is open;
/// otherwise those of every canvas seen. Nothing has the focus until a key asks for it, so that a press with no
/// control chosen is a press on no control.
/// </summary>
public static class UiFocus
{
    private static readonly List<Selectable> Candidates = [];
    private static Selectable? s_focused;

    /// <summary>The focused control, or none when none was chosen or the chosen one cannot take input any more.</summary>
    public static Selectable? Focused => s_focused is { } f && IsUsable(f) ? f : null;

    /// <summary>
    /// The control Enter presses: the focused one, else, with nothing focused, the one on show that is marked to
    /// take the focus first (<see cref="Selectable.TakesFocusFirst"/>); none means Enter presses no control.
    /// </summary>
    public static Selectable? SubmitTarget
    {
        get
        {
            if (Focused is { } focused)
            {
                return focused;
            }

            Collect();
            for (var i = 0; i < Candidates.Count; i++)
            {
                if (Candidates[i].TakesFocusFirst)
                {
                    return Candidates[i];
                }
            }

            return null;
        }
    }

    /// <summary>Gives the focus to <paramref name="control"/> (none clears it), moving the focus mark.</summary>
    public static void Focus(Selectable? control)
    {
        if (ReferenceEquals(s_focused, control))
        {
            return;
        }

        if (s_focused.Exists())
        {
            s_focused.ShowFocus(false);
        }

        s_focused = control;
        if (control.Exists())
        {
            control.ShowFocus(true);
        }
    }

    /// <summary>Nothing has the focus any more.</summary>
    public static void Clear() => Focus(null);

    /// <summary>Tab: the next control in drawing order, round to the first; backwards for Shift+Tab. False when there is none.</summary>
    public static bool Next(bool backwards = false)
    {
        Collect();
        if (Candidates.Count == 0)
        {
            return false;
        }

        var index = Focused is { } f ? Candidates.IndexOf(f) : -1;
        var next = index < 0 ? (backwards ? Candidates.Count - 1 : 0)
            : (index + (backwards ? Candidates.Count - 1 : 1)) % Candidates.Count;
        Focus(Candidates[next]);
        return true;
    }

    /// <summary>
    /// An arrow (x right, y down in window pixels): the focused control takes it if it can (a slider steps),
    /// otherwise the focus moves to the nearest control that lies that way. With nothing focused, the first control
    /// takes the focus. False when nothing changed.
    /// </summary>
    public static bool Move(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            return false;
        }

        if (Focused is not { } from)
        {
            if (SubmitTarget is { } first)
            {
                Focus(first);
                return true;
            }

            return Next();
        }

        if (from.OnNavigate(direction))
        {
            return true;
        }

        Collect();
        var dir = Vector2.Normalize(direction);
        var origin = from.ScreenCenter;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < Candidates.Count; i++)
        {
            var c = Candidates[i];
            if (ReferenceEquals(c, from))
            {
                continue;
            }

            var d = c.ScreenCenter - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 0.5f)
            {
                continue;
            }

            // Straight ahead wins over nearer but off to the side.
            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is null)
        {
            return false;
        }

        Focus(best);
        return true;
    }

    /// <summary>The controls that can have the focus now, in drawing order: those of the top open screen, else of every canvas seen.</summary>
    public static IReadOnlyList<Selectable> CurrentControls()
    {
        Collect();
        return Candidates;
    }

    private static bool IsUsable(Selectable control)
    {
        if (!control.Exists() || !control.CanTakeInput)
        {
            return false;
        }

        return UiScreens.Top is not { } top || control.Transform.IsChildOf(top.Transform);
    }

    private static void Collect()
    {
        Candidates.Clear();
        if (UiScreens.Top is { } top)
        {
            Gather(top.Transform);
            return;
        }

        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Length; i++)
        {
            if (canvases[i].IsVisible)
            {
                Gather(canvases[i].Transform);
            }
        }
    }

    private static void Gather(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = t.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.CanTakeInput)
            {
                Candidates.Add(s);
            }
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i]);
        }
    }

    internal static void Reset()
    {
        Candidates.Clear();
        s_focused = null;
    }
}
