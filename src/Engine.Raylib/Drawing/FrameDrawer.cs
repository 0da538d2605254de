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

    /// <summary>Loads the shader and the built-in textures; the UI font and the texture files come from <paramref name="prepared"/>.</summary>
    public FrameDrawer(Preparation prepared)
    {
        _lit = new LitShader();
        if (!_lit.IsValid)
        {
            throw new WindowUnavailableException("the lighting shader did not compile on this OpenGL");
        }

        Textures = new TextureLibrary(_lit.White, prepared.Textures);
        Fonts = new FontSet(prepared.Fonts);
        _scene = new SceneDrawer(_lit, Textures);
        _ui = new UiDrawer(Fonts, Text, Textures);
    }

    public FontSet Fonts { get; }

    /// <summary>
    /// The drawer's work that needs no GL context (the UI font's atlases rasterised, the texture files decoded and
    /// mipmapped), started on worker threads as the window begins to open, so that it overlaps the window's and the
    /// game's start; the textures are made from it when the drawer first uses them.
    /// </summary>
    internal sealed record Preparation(Task<FontSet.Rasterised> Fonts, Task<List<TextureLibrary.Decoded>> Textures)
    {
        public static Preparation Start(RaylibHostOptions options) =>
            new(FontSet.StartRasterising(), TextureLibrary.StartDecoding(options.AssetsFolder));

        /// <summary>Frees what was prepared when no drawer will take it (the window did not open).</summary>
        public void Discard()
        {
            FontSet.Discard(Fonts);
            TextureLibrary.Discard(Textures);
        }
    }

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
            // The scene drawer is skipped here, so without this clear the UI would land on old
            // pixels.
            RL.ClearBackground(NoCameraClear);
        }

        _ui.Draw();
    }

    public void Dispose()
    {
        // The scene drawer goes before the textures and shader it was given.
        _scene.Dispose();
        Textures.Dispose();
        _lit.Dispose();
        Fonts.Dispose();
        Text.Dispose();
    }
}
