using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// A plain window for a tool that draws its own pictures on the CPU (the level editor): it shows one RGBA picture a
/// frame, scaled to nothing, and reports the mouse and the keys. It runs no frame loop and no scene.
/// </summary>
public sealed unsafe class ToolWindow : IDisposable
{
    private Texture2D _texture;
    private int _textureWidth;
    private int _textureHeight;
    private bool _disposed;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when none can be had.</summary>
    public ToolWindow(int width, int height, string title)
    {
        // The same probe of the display and its OpenGL as the game's window, so that a display without one is a message, not a crash.
        var probed = OperatingSystem.IsLinux() ? WindowStart.Probe(GlxProbe.Run, Thread.Sleep) : GlxProbe.Finding.Usable;
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException($"the native raylib library could not be loaded ({ex.Message})", ex);
        }
        finally
        {
            GlxProbe.Release(probed);
        }

        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("the window could not be opened (no OpenGL 3.3 context on this display)");
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
    }

    /// <summary>The window was closed by its frame's close button.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>The window's width now, in pixels.</summary>
    public int Width => RL.GetScreenWidth();

    /// <summary>The window's height now, in pixels.</summary>
    public int Height => RL.GetScreenHeight();

    /// <summary>The mouse's position in the window, in pixels from its top left.</summary>
    public Vector2 Mouse => RL.GetMousePosition();

    /// <summary>The wheel's turn this frame, positive away from the user.</summary>
    public float Wheel => RL.GetMouseWheelMove();

    /// <summary>The left button went down this frame.</summary>
    public bool LeftPressed => RL.IsMouseButtonPressed(MouseButton.Left);

    /// <summary>The left button is held.</summary>
    public bool LeftDown => RL.IsMouseButtonDown(MouseButton.Left);

    /// <summary>The left button went up this frame.</summary>
    public bool LeftReleased => RL.IsMouseButtonReleased(MouseButton.Left);

    /// <summary>Either Control key is held.</summary>
    public bool Control => RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);

    /// <summary>Either Shift key is held.</summary>
    public bool Shift => RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The next key pressed this frame, in order, as raylib's key code; 0 when there are no more.</summary>
    public int NextKey() => RL.GetKeyPressed();

    /// <summary>Whether a key (raylib's key code) went down again by the keyboard's repeat this frame.</summary>
    public bool Repeated(int key) => RL.IsKeyPressedRepeat((KeyboardKey)key);

    /// <summary>Shows <paramref name="rgba"/>, <paramref name="width"/> × <paramref name="height"/> pixels, at the window's top left, and waits for the frame's turn.</summary>
    public void Present(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (_textureWidth != width || _textureHeight != height)
        {
            if (_textureWidth > 0)
            {
                RL.UnloadTexture(_texture);
            }

            var image = RL.GenImageColor(width, height, Color.Black);
            _texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            _textureWidth = width;
            _textureHeight = height;
        }

        fixed (byte* pixels = rgba)
        {
            RL.UpdateTexture(_texture, pixels);
        }

        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.DrawTexture(_texture, 0, 0, Color.White);
        RL.EndDrawing();
    }

    /// <summary>Hides the window while another program has the screen (the game started from the tool), or shows it again.</summary>
    public void SetHidden(bool hidden)
    {
        if (hidden)
        {
            RL.SetWindowState(ConfigFlags.HiddenWindow);
        }
        else
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Releases the picture's texture and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_textureWidth > 0)
        {
            RL.UnloadTexture(_texture);
        }

        RL.CloseWindow();
    }
}
