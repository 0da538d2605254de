namespace Scoopfall.Editor;

/// <summary>The keys the editor reads, numbered as the window reports them.</summary>
internal enum EditorKey
{
    /// <summary>Not a key: the window's close button (the window manager's close), handed in as one.</summary>
    WindowClose = -1,
    None = 0,
    Comma = 44,
    Period = 46,
    G = 71,
    P = 80,
    S = 83,
    Y = 89,
    Z = 90,
    LeftBracket = 91,
    RightBracket = 93,
    Escape = 256,
    Backspace = 259,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
}
