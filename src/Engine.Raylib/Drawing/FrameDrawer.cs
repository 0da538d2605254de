using Raylib_cs;
using Tinmarsh.Engine.Rendering;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>Draws one frame: the main camera's view of the loaded scenes, then the UI. Owns every GPU resource the window uses.</summary>
internal sealed class FrameDrawer : IDisposable
{
    private static readonly Color NoCameraClear = new(24, 26, 32, 255);

    private readonly LitShader _lit;
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;

    public FrameDrawer(RaylibHostOptions options)
    {
        _lit = new LitShader();
        if (!_lit.IsValid)
        {
            throw new WindowUnavailableException("the lighting shader did not compile on this OpenGL");
        }

        Textures = new TextureLibrary(_lit.White, options.AssetsFolder);
        Fonts = new FontSet(FontSet.FindSystemFont());
        _scene = new SceneDrawer(_lit, Textures);
        _ui = new UiDrawer(Fonts, Text, Textures);
    }

    public FontSet Fonts { get; }

    public Utf8Cache Text { get; } = new();

    public TextureLibrary Textures { get; }

    public SceneDrawer Scene => _scene;

    /// <summary>Called between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (Camera.Main is { } camera)
        {
            _scene.Draw(camera);
        }
        else
        {
            RL.ClearBackground(NoCameraClear);
        }

        _ui.Draw();
    }

    public void Dispose()
    {
        _scene.Dispose();
        Textures.Dispose();
        _lit.Dispose();
        Fonts.Dispose();
        Text.Dispose();
    }
}
