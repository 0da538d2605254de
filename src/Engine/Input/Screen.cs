namespace Tinmarsh.Engine.Input;

/// <summary>The size of the window (or the simulated screen) in pixels; set by the host.</summary>
public static class Screen
{
    /// <summary>The width of a screen the host never sized, in pixels: the game's upright phone shape.</summary>
    public const int DefaultWidth = 540;
    /// <summary>The height of a screen the host never sized, in pixels.</summary>
    public const int DefaultHeight = 960;

    /// <summary>The window's (or simulated screen's) width in pixels, at least 1.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>The window's (or simulated screen's) height in pixels, at least 1.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>
    /// The width of the largest upright 9:16 area the screen holds: the width itself on an upright phone-shaped
    /// screen or a narrower one, less on a wider one (a landscape window). The 3D view keeps its vertical field of
    /// view, so on a wider screen the scene's size in pixels follows the height, and so does this width: a drag
    /// measured against it moves what it steers as far as the pointer moved, whatever the window's shape.
    /// </summary>
    public static float UprightWidth => Math.Min(Width, Height * (9f / 16f));

    /// <summary>The window's fullscreen switch, set by a window host; none (headless) means there is no fullscreen to switch to.</summary>
    public static IFullscreenSwitch? Fullscreen { get; set; }

    /// <summary>Whether the window covers its monitor now; false without a window.</summary>
    public static bool IsFullscreen => Fullscreen?.IsFullscreen ?? false;

    /// <summary>Switches between the window and fullscreen, as the fullscreen key does; nothing without a window.</summary>
    public static void ToggleFullscreen() => Fullscreen?.ToggleFullscreen();

    /// <summary>Called by the host when the window is created or resized.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight);
        Fullscreen = null;
    }
}
