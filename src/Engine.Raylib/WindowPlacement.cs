using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// The window's size, position and fullscreen switch, kept in the prefs store between runs. What comes back from
/// the store is checked against the monitor: a size that does not fit, or a position that would put the window
/// out of sight, is not used (one warning says so) and the window stays where the system put it.
/// </summary>
internal static class WindowPlacement
{
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>The smallest window the game is laid out for.</summary>
    public const int MinimumSize = 200;

    /// <summary>How much of the window must stay on the monitor, in pixels, for a saved position to be used.</summary>
    public const int VisibleMargin = 80;

    /// <summary>A saved placement, or none when the store holds none.</summary>
    public readonly record struct Saved(int X, int Y, int Width, int Height, bool Fullscreen);

    public static Saved? Load()
    {
        if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey))
        {
            return null;
        }

        return new Saved(
            PlayerPrefs.GetInt(XKey, int.MinValue),
            PlayerPrefs.GetInt(YKey, int.MinValue),
            PlayerPrefs.GetInt(WidthKey),
            PlayerPrefs.GetInt(HeightKey),
            PlayerPrefs.GetInt(FullscreenKey) != 0);
    }

    public static void Store(Saved placement)
    {
        PlayerPrefs.SetInt(XKey, placement.X);
        PlayerPrefs.SetInt(YKey, placement.Y);
        PlayerPrefs.SetInt(WidthKey, placement.Width);
        PlayerPrefs.SetInt(HeightKey, placement.Height);
        PlayerPrefs.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The part of <paramref name="saved"/> that can be used on a monitor at (<paramref name="monitorX"/>,
    /// <paramref name="monitorY"/>) of the given size: the size when it fits, the position when enough of the
    /// window stays on the monitor. <paramref name="problem"/> says what was left out and why, or is null.
    /// </summary>
    public static (bool UseSize, bool UsePosition) Check(Saved saved, int monitorX, int monitorY, int monitorWidth, int monitorHeight, out string? problem)
    {
        problem = null;
        var useSize = saved.Width >= MinimumSize && saved.Height >= MinimumSize
            && (monitorWidth <= 0 || saved.Width <= monitorWidth) && (monitorHeight <= 0 || saved.Height <= monitorHeight);
        if (!useSize)
        {
            problem = $"the saved window size {saved.Width} × {saved.Height} does not fit a {monitorWidth} × {monitorHeight} monitor";
            return (false, false);
        }

        var usePosition = saved.X != int.MinValue && saved.Y != int.MinValue
            && (monitorWidth <= 0 || (saved.X + saved.Width >= monitorX + VisibleMargin && saved.X <= monitorX + monitorWidth - VisibleMargin
                && saved.Y >= monitorY - VisibleMargin / 2 && saved.Y <= monitorY + monitorHeight - VisibleMargin));
        if (!usePosition && saved.X != int.MinValue)
        {
            problem = $"the saved window position ({saved.X}, {saved.Y}) would put the window off the monitor";
        }

        return (true, usePosition);
    }

    /// <summary>Applies what can be used of the saved placement; the size only when the command line did not choose one.</summary>
    internal static bool Restore(bool sizeFromCommandLine)
    {
        if (Load() is not { } saved)
        {
            return false;
        }

        var monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        var (useSize, usePosition) = Check(saved, (int)origin.X, (int)origin.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor), out var problem);
        if (problem is not null)
        {
            Log.Warning($"Window: {problem}; it is not used (prefs.json keys {WidthKey}, {HeightKey}, {XKey}, {YKey}).");
        }

        if (useSize && !sizeFromCommandLine)
        {
            RL.SetWindowSize(saved.Width, saved.Height);
        }

        if (usePosition)
        {
            RL.SetWindowPosition(saved.X, saved.Y);
        }

        return useSize && saved.Fullscreen;
    }
}
