using System.Diagnostics;
using Scoopfall;
using Scoopfall.TestSupport;
using Scoopfall.WindowTest;
using Xunit.Abstractions;

namespace Tinmarsh.Engine.Raylib.Tests;

/// <summary>Opens the real window on the test scene (under Xvfb when there is no display) and looks at what it drew.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public unsafe void Test_scene_draws_a_full_frame_and_saves_it()
    {
        var work = Directory.CreateTempSubdirectory("scoopfall-window-");
        try
        {
            var shot = Path.Combine(work.FullName, "frame.png");
            var (exitCode, stdout, stderr) = RunTestScene(work.FullName, shot, frames: 60);
            for (var attempt = 1; attempt < 4 && LostTheDisplay(exitCode, stdout + stderr); attempt++)
            {
                // Another xvfb-run on this machine can take the same display number between choosing it and
                // starting; that says nothing about the window, so the run is repeated on another number.
                output.WriteLine($"the display went away (exit status {exitCode}), running again: {stdout}{stderr}");
                (exitCode, stdout, stderr) = RunTestScene(work.FullName, shot, frames: 60);
            }

            output.WriteLine(stdout);
            output.WriteLine(stderr);
            Assert.True(exitCode == 0, $"exit status {exitCode}: {stderr}");
            Assert.Contains("summary: ", stdout, StringComparison.Ordinal);
            Assert.Contains(" frames=60 ", stdout, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), "no screenshot was written");

            // raylib's own lines go through the game's log at warnings and worse, the worker threads' that read the
            // font and the textures while the window opens included.
            Assert.DoesNotContain("INFO: ", stdout, StringComparison.Ordinal);

            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var colors = Raylib_cs.Raylib.LoadImageColors(image);
                var distinct = new HashSet<int>();
                for (var i = 0; i < image.Width * image.Height; i++)
                {
                    var c = colors[i];
                    distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                }

                var corner = colors[2 + (2 * image.Width)];
                Raylib_cs.Raylib.UnloadImageColors(colors);
                output.WriteLine($"{distinct.Count} distinct colours; top-left pixel {corner.R},{corner.G},{corner.B}");

                // Lit curved surfaces, a texture, soft shadows and anti-aliased text give thousands of shades;
                // an empty or broken frame has a handful.
                Assert.True(distinct.Count > 500, $"only {distinct.Count} distinct colours: the frame looks blank");
                var clear = WindowTestScene.ClearColor;
                Assert.True(
                    Near(corner.R, clear.R) && Near(corner.G, clear.G) && Near(corner.B, clear.B),
                    $"top-left pixel {corner.R},{corner.G},{corner.B} is not the camera's clear colour");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData(600, 720, new string[0], 600, 720, false)]
    [InlineData(600, 720, new[] { "--width", "540" }, 540, 960, false)]
    [InlineData(99_999, 720, new string[0], 540, 960, true)]
    public void The_window_comes_back_at_its_saved_size_unless_the_command_line_or_the_monitor_says_otherwise(int savedWidth, int savedHeight, string[] more, int width, int height, bool warned)
    {
        var work = Directory.CreateTempSubdirectory("scoopfall-placement-");
        try
        {
            File.WriteAllText(
                Path.Combine(work.FullName, "prefs.json"),
                $$$"""{"ints": {"Window.Width": {{{savedWidth}}}, "Window.Height": {{{savedHeight}}}, "Window.X": 20, "Window.Y": 20, "Window.Fullscreen": 0}, "floats": {}, "strings": {}}""");
            var shot = Path.Combine(work.FullName, "frame.png");
            var (exitCode, stdout, stderr) = RunTestScene(work.FullName, shot, 20, more);
            for (var attempt = 1; attempt < 4 && LostTheDisplay(exitCode, stdout + stderr); attempt++)
            {
                (exitCode, stdout, stderr) = RunTestScene(work.FullName, shot, 20, more);
            }

            output.WriteLine(stdout + stderr);
            Assert.True(exitCode == 0, $"exit status {exitCode}: {stderr}");
            var image = Raylib_cs.Raylib.LoadImage(shot);
            var size = (image.Width, image.Height);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.Equal((width, height), size);
            Assert.Equal(warned, (stdout + stderr).Contains("does not fit", StringComparison.Ordinal));

            // At quit the window's size goes back to the prefs for the next run.
            Assert.Contains($"\"Window.Width\": {width}", File.ReadAllText(Path.Combine(work.FullName, "prefs.json")), StringComparison.Ordinal);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static bool LostTheDisplay(int exitCode, string text) =>
        exitCode == ExitStatus.NoWindow || text.Contains("Failed to open display", StringComparison.Ordinal);

    private static bool Near(byte actual, float expected) => Math.Abs(actual - (expected * 255f)) <= 2f;

    private static (int ExitCode, string Stdout, string Stderr) RunTestScene(string dataDir, string shot, int frames, params string[] more)
    {
        var program = FindProgram();
        List<string> args = [program, "--test-scene", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dataDir, .. more];
        string fileName;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            fileName = "dotnet";
        }
        else
        {
            var xvfbRun = XDisplay.FindOnPath("xvfb-run");
            Skip.If(xvfbRun is null, "No display can be had: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth), so the window cannot be opened.");
            fileName = xvfbRun!;
            // -a looks for a free display from -n on; a random start keeps parallel runs from racing for one number.
            var first = Random.Shared.Next(100, 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
            args.InsertRange(0, ["-a", "-n", first, "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }

        var start = new ProcessStartInfo(fileName, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the test scene did not finish within two minutes");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The executable's own build output, which carries raylib's native library in its runtimes folder.</summary>
    private static string FindProgram()
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(WindowTestScene).Assembly.Location)!, "Scoopfall.dll");
        Assert.True(File.Exists(program), $"the executable is missing at {program}");
        return program;
    }
}
