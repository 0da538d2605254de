using System.Diagnostics;
using System.Globalization;
using Scoopfall.Editor;
using Scoopfall.TestSupport;
using Tinmarsh.Game.Content;
using Xunit.Abstractions;
using static Scoopfall.TestSupport.XDisplay;

namespace Scoopfall.Tests.Editor;

/// <summary>
/// The editor in its window on a display of its own, used with the mouse and keys as a designer would: through the X
/// server's test extension, so they arrive as real events. Skips when Xvfb or xdotool is missing.
/// </summary>
public sealed class EditorWindowTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;
    [SkippableFact]
    public void DraggingAPieceAndAKindFromThePaletteThenCtrlSSavesJustThoseChanges()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(xvfb is null || xdotool is null, "Using the editor's window needs Xvfb and xdotool (apt-get install xvfb xdotool).");

        var work = Directory.CreateTempSubdirectory("scoopfall-editor-window-");
        using var server = XDisplay.Start(xvfb!, out var display);
        Process? editor = null;
        try
        {
            var assets = Path.Combine(work.FullName, "Assets");
            TestFolders.CopyTree(Path.Combine(AppContext.BaseDirectory, "Assets"), assets);
            var layoutPath = Path.Combine(assets, "Resources", "Levels", "Level_03.json");
            var before = File.ReadAllText(layoutPath);
            var program = Path.Combine(AppContext.BaseDirectory, "Scoopfall.dll");
            var start = new ProcessStartInfo("dotnet", [program, "--edit", "4", "--assets", assets, "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display;
            editor = Process.Start(start)!;
            var stdout = editor.StandardOutput.ReadToEndAsync();
            var stderr = editor.StandardError.ReadToEndAsync();
            var window = Run(xdotool!, display, "search", "--sync", "--name", "^Scoopfall: editing level 4$").Split('\n')[0].Trim();
            Thread.Sleep(1000);

            // Where the editor draws things in a window of this size, from the start of the track.
            var layout = new EditorLayout(Width, Height);
            var view = layout.View(-2f);
            var cones = LayoutFile.Parse(before).Pieces[0];
            Assert.Equal((PlacementKind.Cone, 0f, 8f), (cones.Kind, cones.Lane, cones.Distance));
            Drag(editor, xdotool!, display, window, (view.LaneX(0f), view.Y(8f)), (view.LaneX(-0.5f) + 3f, view.Y(14f) - 4f));

            var barrierRow = Array.IndexOf(EditorLayout.Kinds, PlacementKind.Barrier);
            Drag(editor, xdotool!, display, window, (40f, layout.RowTop(barrierRow) + (layout.RowHeight / 2f)), (view.LaneX(1f) - 5f, view.Y(30f) + 3f));

            Thread.Sleep(500);
            Run(xdotool!, display, "key", "ctrl+s");
            Assert.True(WaitFor(() => File.ReadAllText(layoutPath) != before), "Ctrl+S did not save the layout");
            Run(xdotool!, display, "key", "Escape");
            Assert.True(editor.WaitForExit(Patience), "Escape did not close the editor");
            output.WriteLine(stdout.Result + stderr.Result);
            Assert.Equal(0, editor.ExitCode);

            // The moved row changed its lane and distance lines and nothing else; the barrier joined the end of the list, after a comma.
            var file = LayoutFile.Parse(before);
            var expected = file.Pieces.ToList();
            expected[0] = cones with { Lane = -0.5f, Distance = 14f };
            expected.Add(new EditorPiece(PlacementKind.Barrier, 1f, 30f));
            var after = File.ReadAllText(layoutPath);
            Assert.Equal(file.Render(expected), after);
            var beforeLines = before.Split('\n');
            var afterLines = after.Split('\n');
            var changed = Enumerable.Range(0, beforeLines.Length - 3).Where(i => beforeLines[i] != afterLines[i]).Select(i => afterLines[i].Trim()).ToArray();
            Assert.Equal(["\"lane\": -0.5,", "\"distance\": 14,", "},"], changed);
        }
        finally
        {
            if (editor is { HasExited: false })
            {
                editor.Kill(entireProcessTree: true);
            }

            editor?.Dispose();
            work.Delete(recursive: true);
        }
    }

    /// <summary>Presses the left button at one point, moves to the other in steps about a frame apart, and lets go.</summary>
    /// <remarks>
    /// The editor takes a press where the pointer is in the frame that sees it. On a busy machine a frame can come
    /// late enough to see the press together with the first moves after it, so the press and the release are each
    /// sent to the editor alone, and the drag goes on only once it has read them.
    /// </remarks>
    private static void Drag(Process editor, string xdotool, string display, string window, (float X, float Y) from, (float X, float Y) to)
    {
        SendAndWaitUntilRead(editor, () =>
        {
            Move(xdotool, display, window, from);
            Run(xdotool, display, "mousedown", "1");
        });
        for (var step = 1; step <= 8; step++)
        {
            Thread.Sleep(40);
            Move(xdotool, display, window, (from.X + ((to.X - from.X) * step / 8f), from.Y + ((to.Y - from.Y) * step / 8f)));
        }

        Thread.Sleep(150);
        SendAndWaitUntilRead(editor, () => Run(xdotool, display, "mouseup", "1"));
    }

    private static void Move(string xdotool, string display, string window, (float X, float Y) at) =>
        Run(xdotool, display, "mousemove", "--window", window, ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture));
}
