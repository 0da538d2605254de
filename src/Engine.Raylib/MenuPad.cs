using System.Numerics;
using Raylib_cs;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Raylib;

/// <summary>The buttons of the first gamepad pressed since the last frame, as the window reads them.</summary>
internal interface IPadButtons
{
    bool IsAvailable { get; }

    bool WasPressed(GamepadButton button);
}

/// <summary>The window's first gamepad.</summary>
internal sealed class WindowPad : IPadButtons
{
    public static readonly WindowPad Instance = new();

    private const int Gamepad = 0;

    private WindowPad()
    {
    }

    public bool IsAvailable => RL.IsGamepadAvailable(Gamepad);

    public bool WasPressed(GamepadButton button) => RL.IsGamepadButtonPressed(Gamepad, button);
}

/// <summary>
/// The first gamepad on the menus: the d-pad moves the focus as the arrows do (left and right still steer during a
/// run), and B presses the open screen's Back as Escape does, but with no screen open it does nothing where Escape
/// quits: backing out of a menu once too often must not close the window. A (the tap) is read with the pointer.
/// </summary>
internal static class MenuPad
{
    /// <summary>
    /// An arrow or the d-pad: moves the focus. Left and right are also a game's steering, so they enter the controls
    /// only from a screen or a control already focused; up and down (and Tab) enter them from nothing.
    /// </summary>
    public static void Navigate(float x, float y)
    {
        if (x != 0f && UiFocus.Focused is null && !UiScreens.IsAnyOpen)
        {
            return;
        }

        UiFocus.Move(new Vector2(x, y));
    }

    /// <summary>
    /// Acts on what <paramref name="pad"/> pressed this frame: <paramref name="navigate"/> moves the focus (the window
    /// passes <see cref="Navigate"/> guarded as its keys are), <paramref name="tapAt"/> queues a tap at a screen point.
    /// </summary>
    public static void Step(IPadButtons pad, Action<Vector2> tapAt, Action<Vector2> navigate)
    {
        if (!pad.IsAvailable)
        {
            return;
        }

        if (pad.WasPressed(GamepadButton.LeftFaceUp))
        {
            navigate(new Vector2(0f, -1f));
        }

        if (pad.WasPressed(GamepadButton.LeftFaceDown))
        {
            navigate(new Vector2(0f, 1f));
        }

        if (pad.WasPressed(GamepadButton.LeftFaceLeft))
        {
            navigate(new Vector2(-1f, 0f));
        }

        if (pad.WasPressed(GamepadButton.LeftFaceRight))
        {
            navigate(new Vector2(1f, 0f));
        }

        if (pad.WasPressed(GamepadButton.RightFaceRight) && UiScreens.BackTarget is { } back)
        {
            tapAt(back.ScreenCenter);
        }
    }
}
