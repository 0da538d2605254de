namespace Tinmarsh.Engine.UI;

/// <summary>Where a canvas lives.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the window; laid out at the reference resolution and scaled to the window.</summary>
    ScreenSpace = 0,

    /// <summary>
    /// Hangs at its object's world position: the main camera projects that point to the screen, and the canvas
    /// is laid out around it at the same pixel scale as a screen-space canvas (a label that always faces the viewer).
    /// </summary>
    WorldSpace = 1,
}
