using System.Globalization;
using Tinmarsh.Engine.Raylib;
using Tinmarsh.Game.Content;

namespace Scoopfall.Editor;

/// <summary>
/// <c>--edit N</c> and <c>--edit new</c>: finds the Assets folder to write into, opens the level's layout in the
/// editor's window and runs it until the designer quits.
/// </summary>
internal static class EditorRunner
{
    private const int LeftShift = 340;
    private const int LeftControl = 341;
    private const int RightShift = 344;
    private const int RightControl = 345;

    /// <summary>The keys that repeat while held: nudging a piece and stepping a row's count and spacing.</summary>
    private static readonly EditorKey[] RepeatingKeys = [EditorKey.Up, EditorKey.Down, EditorKey.Left, EditorKey.Right, EditorKey.Comma, EditorKey.Period, EditorKey.LeftBracket, EditorKey.RightBracket];

    public static int Run(GameOptions options, TextWriter output)
    {
        var assets = options.AssetsDir ?? FindSourceAssets();
        if (assets is null)
        {
            Console.Error.WriteLine("scoopfall: Option --edit needs --assets DIR, the Assets folder whose files it edits (such as src/Scoopfall/Assets); outside the repository there is no source folder to find, and the copy beside the executable is replaced by the next build.");
            return ExitStatus.BadInput;
        }

        // From here on a stop signal waits for the end of what is being written: Ctrl+C during --edit new's files
        // ends the run once the level is whole (or taken back), never between two of its files.
        using var signals = StopSignals.Register();
        PlayRun.RemoveStale();
        var resources = Path.Combine(assets, "Resources");
        int number;
        List<string> names;
        try
        {
            number = options.EditNew ? NewLevel.Create(resources, output) : options.EditLevel;
            names = NewLevel.ListLevels(resources);
        }
        catch (NewLevelWriteException ex)
        {
            Console.Error.WriteLine($"scoopfall: {ex.Message}. Make sure the Assets folder '{assets}' and its files can be written, then run --edit new again.");
            return ExitStatus.BadInput;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: {ex.Message}. Mend the file, then run --edit again.");
            return ExitStatus.BadInput;
        }

        if (number > names.Count)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scoopfall: Option --edit must name one of the {names.Count} levels, from 1 to {names.Count}, or new; it was {number}."));
            return ExitStatus.BadInput;
        }

        var name = names[number - 1];
        var path = Path.Combine(resources, ContentRegistry.LayoutFolder, name + ".json");
        LevelEditor editor;
        try
        {
            editor = LevelEditor.Open(path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: level {number} ({ContentRegistry.LayoutFolder}/{name}.json) cannot be edited: {ex.Message}. Mend the file, then run --edit again.");
            return ExitStatus.BadInput;
        }

        output.WriteLine($"edit: level {number}, {path}.");
        var heading = string.Create(CultureInfo.InvariantCulture, $"Level {number} · {ContentRegistry.LayoutFolder}/{name}.json{(editor.File.Title.Length > 0 ? " · " + editor.File.Title : string.Empty)}");
        // Before the window opens, so that its first frame already reads the mouse.
        var fonts = MapFonts.Load();
        ToolWindow window;
        try
        {
            window = new ToolWindow(options.Width, options.Height, "Scoopfall: editing level " + number.ToString(CultureInfo.InvariantCulture));
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine($"scoopfall: cannot open the editor's window: {ex.Message}.");
            return ExitStatus.NoWindow;
        }

        using (window)
        {
            var screen = new EditorScreen(editor, heading, fonts, window.Width, window.Height) { Checks = EditorChecks.For(name) };
            Loop(options, window, screen, signals, assets, number);
            output.WriteLine(editor.IsDirty ? "edit: quit with unsaved changes; the file keeps what was last saved." : "edit: the file holds every change.");
            return signals.ExitCode ?? ExitStatus.Clean;
        }
    }

    private static void Loop(GameOptions options, ToolWindow window, EditorScreen screen, StopSignals signals, string assets, int number)
    {
        var raster = new Raster(window.Width, window.Height);
        PlayRun? play = null;
        var frames = 0;
        var wasDown = false;
        var heldControl = false;
        var heldShift = false;
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            while (!screen.QuitRequested && signals.Received == 0 && (options.Frames == 0 || frames < options.Frames))
            {
                frames++;
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                var seconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                // The close button is one more input: with unsaved changes the first close asks, as Escape does.
                if (window.CloseRequested)
                {
                    screen.Key(EditorKey.WindowClose, control: false, shift: false);
                    if (screen.QuitRequested)
                    {
                        break;
                    }
                }

                if (window.Width != raster.Width || window.Height != raster.Height)
                {
                    raster = new Raster(Math.Max(1, window.Width), Math.Max(1, window.Height));
                    screen.Resize(raster.Width, raster.Height);
                }

                if (play is not null)
                {
                    // The game has the screen: the editor waits for it, drawn as it was, and reads nothing.
                    while (window.NextKey() != 0)
                    {
                    }

                    if (play.HasExited)
                    {
                        screen.StatusIsProblem = play.ExitCode is not (0 or 130 or 143);
                        screen.Status = screen.StatusIsProblem ? string.Create(CultureInfo.InvariantCulture, $"The game ended with status {play.ExitCode}; its message is on the terminal.") : "Back from playing.";
                        play.Dispose();
                        play = null;
                    }

                    window.Present(raster.Pixels, raster.Width, raster.Height);
                    continue;
                }

                // A quick Ctrl+S can be pressed and let go between two frames: a modifier held at the last frame, or
                // seen earlier in this frame's queue, still holds for the keys after it.
                var control = window.Control || heldControl;
                var shift = window.Shift || heldShift;
                for (var key = window.NextKey(); key != 0; key = window.NextKey())
                {
                    control |= key is LeftControl or RightControl;
                    shift |= key is LeftShift or RightShift;
                    screen.Key((EditorKey)key, control, shift);
                }

                heldControl = window.Control;
                heldShift = window.Shift;
                foreach (var key in RepeatingKeys)
                {
                    if (window.Repeated((int)key))
                    {
                        screen.Key(key, window.Control, window.Shift);
                    }
                }

                var mouse = window.Mouse;
                if (window.Wheel != 0f)
                {
                    screen.Wheel(window.Wheel);
                }

                var down = window.LeftDown;
                var pressed = window.LeftPressed || (down && !wasDown);
                if (pressed)
                {
                    screen.PointerDown(mouse.X, mouse.Y);
                }

                // A press and its release can fall into one slow frame; the release still ends the drag.
                if (window.LeftReleased || (!down && (wasDown || pressed)))
                {
                    screen.PointerUp(mouse.X, mouse.Y);
                }
                else if (down)
                {
                    screen.PointerMove(mouse.X, mouse.Y);
                    screen.Tick(seconds, mouse.Y);
                }

                wasDown = down;
                if (screen.PlayRequested is { } distance)
                {
                    screen.PlayRequested = null;
                    try
                    {
                        play = PlayRun.Start(assets, screen.Editor.Path, screen.Editor.Render(), number, distance, window.Width, window.Height);
                        screen.Status = string.Create(CultureInfo.InvariantCulture, $"Playing level {number} from distance {distance} as edited; Escape in the game comes back here.");
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
                    {
                        screen.Status = $"The game could not be started ({ex.Message}).";
                        screen.StatusIsProblem = true;
                    }
                }

                screen.Draw(raster);
                window.Present(raster.Pixels, raster.Width, raster.Height);
            }

            if (options.Screenshot is { } shot)
            {
                PngFile.Save(raster, shot);
            }
        }
        finally
        {
            play?.Dispose();
        }
    }

    /// <summary>
    /// The source Assets folder when the program runs from the repository (as <c>dotnet run --project src/Scoopfall</c>
    /// does): the folder a designer edits and commits. Null elsewhere.
    /// </summary>
    public static string? FindSourceAssets()
    {
        foreach (var start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Scoopfall", "Assets");
                if (File.Exists(Path.Combine(candidate, "Resources", "ModuleRegistry.json")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
