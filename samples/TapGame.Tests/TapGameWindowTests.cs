/*
 * Starts the built sample as a separate process with a real window, lets it stop after 180 frames
 * with a screenshot, and counts the pixels of two exact colours in that picture. RunWindow uses
 * the display named by DISPLAY or a virtual one from xvfb-run, and skips the test when it has
 * neither. The picture and the game's data share one temporary folder, deleted however the test
 * ends.
 */
using System.Diagnostics;
using System.Globalization;

namespace TapGame.Tests;

/// <summary>The sample in its window (under Xvfb when there is no display), with nobody playing: the frame shows the level and its rising blocks.</summary>
public sealed class TapGameWindowTests
{
    [SkippableFact]
    public unsafe void The_window_draws_the_first_level_its_background_and_its_blocks()
    {
        var work = Directory.CreateTempSubdirectory("tapgame-window-").FullName;
        try
        {
            var shot = Path.Combine(work, "frame.png");
            var (status, output) = RunWindow(work, shot);
            // At most three more runs follow the first, four in all.
            for (var attempt = 1; attempt < 4 && (status == 3 || output.Contains("Failed to open display", StringComparison.Ordinal)); attempt++)
            {
                // Another xvfb-run on this machine can take the display number between choosing it and starting;
                // that says nothing about the window, so the run goes again on another number.
                (status, output) = RunWindow(work, shot);
            }

            Assert.True(status == 0, $"exit status {status}: {output}");
            Assert.Contains(" frames=180", output, StringComparison.Ordinal);
            var image = Raylib_cs.Raylib.LoadImage(shot);
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var (background, blocks) = (0, 0);
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                // The first level's background (#24553A) and blocks (#7BD389), from Levels/Meadow.json.
                var rgb = (colors[i].R << 16) | (colors[i].G << 8) | colors[i].B;
                // Only exact matches count, so a blended edge pixel adds to neither sum.
                background += rgb == 0x24553A ? 1 : 0;
                blocks += rgb == 0x7BD389 ? 1 : 0;
            }

            // Freed before the asserts, since a failing assert throws and would leave this native
            // memory behind.
            Raylib_cs.Raylib.UnloadImageColors(colors);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(background > image.Width * image.Height / 2, $"{background} background pixels");
            Assert.True(blocks > 5_000, $"{blocks} block pixels: no block on screen");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static (int Status, string Output) RunWindow(string data, string shot)
    {
        List<string> args = [typeof(Program).Assembly.Location, "--frames", "180", "--data-dir", data, "--screenshot", shot];
        var fileName = "dotnet";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var xvfbRun = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(static d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
            Skip.If(xvfbRun is null, "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).");
            fileName = xvfbRun!;
            // With -a, xvfb-run looks for a free display number from the one given by -n upwards;
            // the random start keeps parallel runs apart more often. The trailing "dotnet" lands
            // just before the assembly path.
            args.InsertRange(0, ["-a", "-n", Random.Shared.Next(100, 900).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }

        using var process = Process.Start(new ProcessStartInfo(fileName, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both pipes are drained while the process runs, as a full one would block it until the
        // timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the game is a child of the wrapper, so the whole tree has to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the sample's window did not finish within two minutes");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }
}
