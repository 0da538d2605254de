namespace Tinmarsh.Engine.Input;

/// <summary>
/// The keys a game may bind or ask about. Keyboard keys carry the codes the window backend uses, so the window maps
/// them one to one; the first gamepad's buttons follow from <see cref="GamepadLeft"/> on.
/// </summary>
public enum Key
{
    /// <summary>No key: a binding that is never pressed.</summary>
    None = 0,

    /// <summary>The space bar.</summary>
    Space = 32,

    /// <summary>The minus key of the main row.</summary>
    Minus = 45,

    /// <summary>The 0 key of the main row.</summary>
    Zero = 48,

    /// <summary>The 1 key of the main row.</summary>
    One = 49,

    /// <summary>The 2 key of the main row.</summary>
    Two = 50,

    /// <summary>The 3 key of the main row.</summary>
    Three = 51,

    /// <summary>The 4 key of the main row.</summary>
    Four = 52,

    /// <summary>The 5 key of the main row.</summary>
    Five = 53,

    /// <summary>The 6 key of the main row.</summary>
    Six = 54,

    /// <summary>The 7 key of the main row.</summary>
    Seven = 55,

    /// <summary>The 8 key of the main row.</summary>
    Eight = 56,

    /// <summary>The 9 key of the main row.</summary>
    Nine = 57,

    /// <summary>The equals (plus) key of the main row.</summary>
    Equal = 61,

    /// <summary>The letter key A.</summary>
    A = 65,

    /// <summary>The letter key B.</summary>
    B = 66,

    /// <summary>The letter key C.</summary>
    C = 67,

    /// <summary>The letter key D.</summary>
    D = 68,

    /// <summary>The letter key E.</summary>
    E = 69,

    /// <summary>The letter key F.</summary>
    F = 70,

    /// <summary>The letter key G.</summary>
    G = 71,

    /// <summary>The letter key H.</summary>
    H = 72,

    /// <summary>The letter key I.</summary>
    I = 73,

    /// <summary>The letter key J.</summary>
    J = 74,

    /// <summary>The letter key K.</summary>
    K = 75,

    /// <summary>The letter key L.</summary>
    L = 76,

    /// <summary>The letter key M.</summary>
    M = 77,

    /// <summary>The letter key N.</summary>
    N = 78,

    /// <summary>The letter key O.</summary>
    O = 79,

    /// <summary>The letter key P.</summary>
    P = 80,

    /// <summary>The letter key Q.</summary>
    Q = 81,

    /// <summary>The letter key R.</summary>
    R = 82,

    /// <summary>The letter key S.</summary>
    S = 83,

    /// <summary>The letter key T.</summary>
    T = 84,

    /// <summary>The letter key U.</summary>
    U = 85,

    /// <summary>The letter key V.</summary>
    V = 86,

    /// <summary>The letter key W.</summary>
    W = 87,

    /// <summary>The letter key X.</summary>
    X = 88,

    /// <summary>The letter key Y.</summary>
    Y = 89,

    /// <summary>The letter key Z.</summary>
    Z = 90,

    /// <summary>The Escape key.</summary>
    Escape = 256,

    /// <summary>The Enter (Return) key of the main block.</summary>
    Enter = 257,

    /// <summary>The Tab key.</summary>
    Tab = 258,

    /// <summary>The Backspace key.</summary>
    Backspace = 259,

    /// <summary>The right arrow key.</summary>
    Right = 262,

    /// <summary>The left arrow key.</summary>
    Left = 263,

    /// <summary>The down arrow key.</summary>
    Down = 264,

    /// <summary>The up arrow key.</summary>
    Up = 265,

    /// <summary>The function key F1.</summary>
    F1 = 290,

    /// <summary>The function key F2.</summary>
    F2 = 291,

    /// <summary>The function key F3.</summary>
    F3 = 292,

    /// <summary>The function key F4.</summary>
    F4 = 293,

    /// <summary>The function key F5.</summary>
    F5 = 294,

    /// <summary>The function key F6.</summary>
    F6 = 295,

    /// <summary>The function key F7.</summary>
    F7 = 296,

    /// <summary>The function key F8.</summary>
    F8 = 297,

    /// <summary>The function key F9.</summary>
    F9 = 298,

    /// <summary>The function key F10.</summary>
    F10 = 299,

    /// <summary>The function key F11.</summary>
    F11 = 300,

    /// <summary>The function key F12.</summary>
    F12 = 301,

    /// <summary>The minus key of the number pad.</summary>
    KeypadSubtract = 333,

    /// <summary>The plus key of the number pad.</summary>
    KeypadAdd = 334,

    /// <summary>The Enter key of the number pad.</summary>
    KeypadEnter = 335,

    /// <summary>The left Shift key.</summary>
    LeftShift = 340,

    /// <summary>The right Shift key.</summary>
    RightShift = 344,

    /// <summary>The first gamepad's d-pad, left.</summary>
    GamepadLeft = 1001,

    /// <summary>The first gamepad's d-pad, right.</summary>
    GamepadRight = 1002,
}
