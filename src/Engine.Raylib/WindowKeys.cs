using Raylib_cs;
using Tinmarsh.Engine.Input;

namespace Tinmarsh.Engine.Raylib;

/// <summary>The window's keys and first gamepad for <see cref="Keyboard"/>: a key is held while raylib says it is down.</summary>
internal sealed class WindowKeys : IKeySource
{
    private const int Gamepad = 0;

    public float StickX => RL.IsGamepadAvailable(Gamepad) ? WindowPointer.Lean(RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX)) : 0f;

    public bool IsDown(Key key) => key switch
    {
        Key.GamepadLeft => PadDown(GamepadButton.LeftFaceLeft),
        Key.GamepadRight => PadDown(GamepadButton.LeftFaceRight),
        Key.None => false,

        // Keyboard keys carry raylib's codes.
        _ => RL.IsKeyDown((KeyboardKey)(int)key),
    };

    private static bool PadDown(GamepadButton button) => RL.IsGamepadAvailable(Gamepad) && RL.IsGamepadButtonDown(Gamepad, button);
}
