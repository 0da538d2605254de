using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>Draws one frame of the loaded scenes and the UI; owns every GPU resource the window uses.</summary>
public sealed class FrameDrawer : IDisposable
{
    private static readonly Color NoCameraClear = new(24, 26, 32, 255);

    public FrameDrawer(RaylibHostOptions options)
    {
        Fonts = new FontSet(FontSet.FindSystemFont());
        _ = options;
    }

    public FontSet Fonts { get; }

    public Utf8Cache Text { get; } = new();

    /// <summary>Called between BeginDrawing and EndDrawing.</summary>
    public void Draw() => RL.ClearBackground(NoCameraClear);

    public void Dispose()
    {
        Fonts.Dispose();
        Text.Dispose();
    }
}
