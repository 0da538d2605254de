using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.UI;

/// <summary>
/// The open screens, last opened on top. Opening one shows it and gives the focus to its first control;
/// closing it hides it and gives the focus back to the control that had it before (the button that opened it).
/// A screen whose object was destroyed or hidden by other means drops off the stack.
/// </summary>
public static class UiScreens
{
    private static readonly List<Entry> Stack = [];

    /// <summary>The screen on top, or none when none is open.</summary>
    public static UiScreen? Top
    {
        get
        {
            Prune();
            return Stack.Count > 0 ? Stack[^1].Screen : null;
        }
    }

    /// <summary>Whether any screen is open: presses then belong to it, not to what lies under it.</summary>
    public static bool IsAnyOpen => Top is not null;

    /// <summary>The number of open screens.</summary>
    public static int Count
    {
        get
        {
            Prune();
            return Stack.Count;
        }
    }

    /// <summary>What Escape presses now: the top screen's back button, or none when no screen is open or it has none that can be pressed.</summary>
    public static Button? BackTarget => Top is { backButton: { } back } && back.Exists() && back.CanTakeInput ? back : null;

    /// <summary>Shows <paramref name="screen"/> on top of the others; a screen already open moves to the top.</summary>
    public static void Open(UiScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        for (var i = Stack.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(Stack[i].Screen, screen))
            {
                Stack.RemoveAt(i);
            }
        }

        var before = UiFocus.Focused;
        UiFocus.Clear();
        screen.GameObject.SetActive(true);
        Stack.Add(new Entry(screen, before));
        Log.Info($"UI: '{screen.GameObject.Name}' open.");
        Notify(screen, screen.Opened);
        UiFocus.Focus(screen.firstFocus is { } first && first.Exists() && first.CanTakeInput ? first : FirstControl());
    }

    /// <summary>Hides <paramref name="screen"/> and the screens opened over it; false when it was not open.</summary>
    public static bool Close(UiScreen screen)
    {
        var index = -1;
        for (var i = Stack.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(Stack[i].Screen, screen))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return false;
        }

        while (Stack.Count > index)
        {
            var entry = Stack[^1];
            Stack.RemoveAt(Stack.Count - 1);
            UiFocus.Clear();
            if (entry.Screen.Exists())
            {
                entry.Screen.GameObject.SetActive(false);
                Log.Info($"UI: '{entry.Screen.GameObject.Name}' closed.");
                Notify(entry.Screen, entry.Screen.Closed);
            }

            UiFocus.Focus(entry.FocusBefore is { } f && f.Exists() && f.CanTakeInput ? f : null);
        }

        return true;
    }

    /// <summary>Closes the top screen; false when none was open.</summary>
    public static bool CloseTop() => Top is { } top && Close(top);

    /// <summary>Whether <paramref name="screen"/> is open.</summary>
    public static bool Contains(UiScreen screen)
    {
        Prune();
        for (var i = 0; i < Stack.Count; i++)
        {
            if (ReferenceEquals(Stack[i].Screen, screen))
            {
                return true;
            }
        }

        return false;
    }

    private static Selectable? FirstControl()
    {
        var controls = UiFocus.CurrentControls();
        return controls.Count > 0 ? controls[0] : null;
    }

    private static void Notify(UiScreen screen, List<Action> callbacks)
    {
        for (var i = 0; i < callbacks.Count; i++)
        {
            try
            {
                callbacks[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, screen);
            }
        }
    }

    private static void Prune()
    {
        for (var i = Stack.Count - 1; i >= 0; i--)
        {
            var screen = Stack[i].Screen;
            if (!screen.Exists() || !screen.GameObject.ActiveInHierarchy)
            {
                Stack.RemoveAt(i);
            }
        }
    }

    internal static void Reset() => Stack.Clear();

    private readonly record struct Entry(UiScreen Screen, Selectable? FocusBefore);
}
