using System.Globalization;
using System.Reflection;
using Raylib_cs;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Raylib.Playback;
using Tinmarsh.Engine.Raylib.Drawing;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.UI;

namespace Tinmarsh.Engine.Raylib;

/// <summary>
/// Runs the frame loop in a window: real time, the mouse (or touch, or a tap key) as the pointer, the keys as
/// <see cref="Keys"/> bind them, and,
/// after each frame, the main camera's view of the loaded scenes and the UI canvases. Creating one resets every
/// engine static, as the headless host does, and opens the window; it throws
/// <see cref="WindowUnavailableException"/> when no window can be had.
/// </summary>
public sealed unsafe class RaylibHost : IGameHost, IFullscreenSwitch
{
    private const int DefaultFrameRate = 60;

    private static readonly byte[] PausedText = "Paused\0"u8.ToArray();

    private readonly RaylibHostOptions _options;
    private readonly WindowPointer _pointer = new();
    private static readonly Action<System.Numerics.Vector2> PadNavigate = static d => RunKey(() => MenuPad.Navigate(d.X, d.Y));
    private Action<System.Numerics.Vector2>? _padTap;
    private readonly WindowKeys _keys = new();
    private readonly FrameDrawer _drawer;
    private readonly RaylibAudio? _audio;
    private int _appliedFrameRate = -1;
    private float _timeScaleBeforePause = 1f;
    private bool _screenshotRequested;
    private WindowPlacement.Saved _windowed;
    private bool _fullscreen;
    private bool _disposed;

    /// <summary>Resets the engine, seeds its random generator with <paramref name="seed"/> and opens the window <paramref name="options"/> describe.</summary>
    /// <exception cref="WindowUnavailableException">No window can be opened here; the message says why.</exception>
    public RaylibHost(RaylibHostOptions options, int seed = 0)
    {
        _options = options;
        EngineState.ResetAll();
        EngineRandom.InitState(seed);

        // The UI font and the texture files are read on worker threads while the window opens and the game loads.
        WindowStart.RouteLog();
        var prepared = FrameDrawer.Preparation.Start(options);
        try
        {
            OpenWindow(options);
        }
        catch
        {
            prepared.Discard();
            throw;
        }

        FrameLoop.PointerSource = _pointer;
        Keyboard.Source = _keys;
        Screen.Fullscreen = this;
        Keys = DefaultKeys();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        ApplyFrameRate();
        try
        {
            _drawer = new FrameDrawer(prepared);
        }
        catch
        {
            prepared.Discard();
            RL.CloseWindow();
            throw;
        }

        _audio = RaylibAudio.TryOpen(out var audioStatus);
        AudioStatus = audioStatus;
        AudioSystem.UseBackend(_audio);
    }

    /// <summary>Raised between frames when P pauses or resumes the game.</summary>
    public event Action? PauseToggled;

    /// <summary>
    /// Where each frame's length comes from instead of the real clock (a replay); null for real time. While it is
    /// set, P does nothing (nor should a game's keys that change play): the frames' lengths and keys are the clock's.
    /// </summary>
    public IFrameClock? Clock { get; set; }

    /// <summary>Frame times of the whole window frame (engine work, drawing, presenting, pacing), allocations and collections.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Frames run so far.</summary>
    public int Frame => Time.FrameCount;

    /// <summary>
    /// What each key does, called between frames for every key pressed: the host's own from the start (Escape
    /// quits, Enter and Space tap, P pauses, F11 fullscreen, F12 screenshot, M mute, - and + volume); a game binds its
    /// own here.
    /// </summary>
    public KeyBindings Keys { get; }

    /// <summary>The window's pointer (mouse, touch, tap keys); a game may wrap it, as a steering source does, and set the wrapper as the frame loop's.</summary>
    public IPointerSource Pointer => _pointer;

    /// <summary>Whether the window covers its monitor (F11, or a settings screen's switch).</summary>
    public bool IsFullscreen => _fullscreen;

    /// <summary>Whether P has paused the game: scaled time stands still while the UI and real-time waits go on.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The player closed the window or pressed Escape, or the program asked to quit.</summary>
    public bool ShouldClose => Application.QuitRequested || RL.WindowShouldClose();

    /// <summary>What became of the playback device, for the log: open, or why the game plays silently.</summary>
    public string AudioStatus { get; }

    /// <summary>The TrueType file the UI text is drawn with, or null for raylib's built-in font.</summary>
    public string? FontFile => _drawer.Fonts.FontFile;

    /// <summary>Runs the start-up hooks of <paramref name="assemblies"/> and the assemblies they reference.</summary>
    public void Boot(params Assembly[] assemblies) => StartupHooks.Run(assemblies);

    /// <summary>Runs one frame: keys, the frame loop with the last frame's real duration, then drawing.</summary>
    public void Step()
    {
        Stats.BeginFrame();
        if (RL.IsWindowResized() || RL.GetScreenWidth() != Screen.Width || RL.GetScreenHeight() != Screen.Height)
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        }

        ApplyFrameRate();
        HandleKeys();
        HandleGamepadNavigation();
        FrameLoop.RunFrame(Clock?.NextDelta() ?? RL.GetFrameTime());
        AudioSystem.Update();

        var shot = _screenshotRequested ? NewScreenshotPath() : null;
        _screenshotRequested = false;
        Draw(shot);
        Stats.EndFrame();
    }

    /// <summary>Saves a PNG of the last drawn frame: the current state is drawn once more, unchanged, and read back.</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Draw(path);
    }

    /// <summary>
    /// Called once the prefs store is open: puts the window where and as large as it was when the game last quit
    /// (the size only when the command line did not give one), fullscreen if it was.
    /// </summary>
    public void RestorePlacement(bool sizeFromCommandLine)
    {
        _windowed = CurrentPlacement();
        if (WindowPlacement.Restore(sizeFromCommandLine))
        {
            ToggleFullscreen();
        }

        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Switches between the window and borderless fullscreen on its monitor, as F11 does.</summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            // Kept so that the size and place of the window, not of the monitor, are what the next run restores.
            _windowed = CurrentPlacement();
        }

        RL.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        Log.Info(_fullscreen ? "Window: fullscreen (F11)." : "Window: windowed (F11).");
    }

    /// <summary>Pauses or resumes, as the P key does.</summary>
    public void TogglePause()
    {
        IsPaused = !IsPaused;
        if (IsPaused)
        {
            _timeScaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
            Log.Info("Window: paused (P).");
        }
        else
        {
            Time.TimeScale = _timeScaleBeforePause;
            Log.Info("Window: resumed (P).");
        }

        PauseToggled?.Invoke();
    }

    /// <summary>Quits: raises the quitting event, writes the prefs store, and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Application.BeginQuitting();
        var placement = _fullscreen ? _windowed : CurrentPlacement();
        WindowPlacement.Store(placement with { Fullscreen = _fullscreen });
        PlayerPrefs.SaveIfDirtyAtQuit();
        AudioSystem.UseBackend(null);
        Keyboard.Source = null;
        Screen.Fullscreen = null;
        _audio?.Dispose();
        _drawer.Dispose();
        _pointer.Dispose();
        RL.CloseWindow();
    }

    private static void OpenWindow(RaylibHostOptions options)
    {
        WindowStart.Open(options);

        // Escape is the game's quit key, read with the other keys; raylib must not close the window by itself.
        RL.SetExitKey(KeyboardKey.Null);
    }

    private void ApplyFrameRate()
    {
        // Raylib reads 0 as uncapped: the loop then runs as fast as drawing and presenting allow.
        var wanted = _options.TargetFrameRate is { } asked ? Math.Max(0, asked)
            : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
        if (wanted != _appliedFrameRate)
        {
            RL.SetTargetFPS(wanted);
            _appliedFrameRate = wanted;
        }
    }

    private KeyBindings DefaultKeys() => new KeyBindings()
        .Bind(Key.Escape, "back, or quit on no screen", Back)
        .Bind(Key.Tab, "focus the next control (Shift: the one before)", static () =>
            UiFocus.Next(backwards: Keyboard.IsDown(Key.LeftShift) || Keyboard.IsDown(Key.RightShift)))
        .Bind(Key.Up, "focus the control above", static () => MenuPad.Navigate(0f, -1f))
        .Bind(Key.Down, "focus the control below", static () => MenuPad.Navigate(0f, 1f))
        .Bind(Key.Left, "focus the control to the left, or step a slider down", static () => MenuPad.Navigate(-1f, 0f))
        .Bind(Key.Right, "focus the control to the right, or step a slider up", static () => MenuPad.Navigate(1f, 0f))
        .Bind(Key.Enter, "tap", _pointer.QueueTapKey)
        .Bind(Key.KeypadEnter, "tap", _pointer.QueueTapKey)
        .Bind(Key.Space, "tap", _pointer.QueueTapKey)
        .Bind(Key.P, "pause or resume", () =>
        {
            if (Clock is null)
            {
                TogglePause();
            }
        })
        .Bind(Key.F12, "save a screenshot", () => _screenshotRequested = true)
        .Bind(Key.F11, "fullscreen or windowed", ToggleFullscreen)
        .Bind(Key.M, "mute or unmute", AudioSystem.ToggleMute)
        .Bind(Key.Minus, "volume down", static () => AudioSystem.StepVolume(-1))
        .Bind(Key.KeypadSubtract, "volume down", static () => AudioSystem.StepVolume(-1))
        .Bind(Key.Equal, "volume up", static () => AudioSystem.StepVolume(1))
        .Bind(Key.KeypadAdd, "volume up", static () => AudioSystem.StepVolume(1));

    /// <summary>
    /// Escape: presses the open screen's Back as a tap would, so that a recording holds it; a screen without one is
    /// closed; with no screen open, the game quits.
    /// </summary>
    private void Back()
    {
        if (UiScreens.BackTarget is { } back)
        {
            _pointer.QueueTapAt(back.ScreenCenter);
        }
        else if (UiScreens.CloseTop())
        {
        }
        else if (UiFocus.Focused is not null)
        {
            // Out of the controls first: the keys steer again, Enter starts the run.
            UiFocus.Clear();
        }
        else
        {
            Application.Quit();
        }
    }

    private void HandleGamepadNavigation() => MenuPad.Step(WindowPad.Instance, _padTap ??= _pointer.QueueTapAt, PadNavigate);

    private void HandleKeys()
    {
        // The queue keeps a tap whose press and release fell inside one frame; IsKeyPressed would miss it.
        for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
        {
            if (Keys.TryGet((Key)(int)key, out var action))
            {
                RunKey(action);
            }
        }
    }

    private static WindowPlacement.Saved CurrentPlacement()
    {
        var position = RL.GetWindowPosition();
        return new WindowPlacement.Saved((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), Fullscreen: false);
    }

    private static void RunKey(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private string NewScreenshotPath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var folder = Path.Combine(_options.DataDir, "screenshots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"{_options.FileStem}-{stamp}.png");
    }

    private void Draw(string? capturePath)
    {
        RL.BeginDrawing();
        try
        {
            _drawer.Draw();
        }
        catch (Exception ex)
        {
            // A fault in drawing is reported like one in a callback, and the next frame is drawn again.
            Log.Exception(ex);
        }

        if (IsPaused)
        {
            DrawPausedVeil();
        }

        if (capturePath is not null)
        {
            Capture(capturePath);
        }

        RL.EndDrawing();
    }

    private void DrawPausedVeil()
    {
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        RL.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 110));
        var size = MathF.Max(28f, Math.Min(width, height) / 8f);
        fixed (byte* text = PausedText)
        {
            var extent = _drawer.Fonts.Measure(text, size);
            _drawer.Fonts.Draw(text, new System.Numerics.Vector2((width - extent.X) / 2f, (height - extent.Y) / 2f), size, Color.White);
        }
    }

    private static void Capture(string path)
    {
        // Batched text and shapes reach the framebuffer only when the batch is flushed; the read-back must see them.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (saved)
        {
            Log.Info($"Screenshot saved to '{path}'.");
        }
        else
        {
            Log.Error($"Screenshot could not be written to '{path}'.");
        }
    }
}
