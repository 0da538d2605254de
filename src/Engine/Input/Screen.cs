namespace Tinmarsh.Engine.Input;

/// <summary>The size of the window (or the simulated screen) in pixels; set by the host.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Called by the host when the window is created or resized.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
