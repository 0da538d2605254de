/*
 * Checks what the game does when it asks for a window, mostly by running the built Scoopfall.dll
 * on an Xvfb display started for the test. Such a test skips itself when Xvfb is not found;
 * otherwise it runs the game through RunGame and judges the exit status, the joined output and, in
 * two tests, what is left on disk. Two theories call WindowStart.Probe and GlxProbe.AtLeast33 in
 * this process with scripted input and need no display.
 */
using System.Diagnostics;
using Scoopfall;
using Scoopfall.TestSupport;
using Scoopfall.WindowTest;
using Xunit.Abstractions;

namespace Tinmarsh.Engine.Raylib.Tests;

/// <summary>A window that cannot be had ends the run with status 3 and its reason, never with a crash.</summary>
public sealed class WindowStartTests(ITestOutputHelper output)
{
    /// <summary>
    /// With the probe on, the reason names the display, so {0} is filled with the one
    /// XDisplay.Start handed out. The text for the skipped probe has no placeholder, and formatting
    /// leaves it as it stands.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, "the X display '{0}' has no GLX extension")]
    [InlineData(true, "the window library could not start on this display (GLFW error 65542: GLX: GLX extension not found)")]
    public void A_display_without_GLX_exits_3_with_the_reason_and_leaves_the_folder_free(bool skipProbe, string reason)
    {
        var xvfb = XDisplay.FindOnPath("Xvfb");
        Skip.If(xvfb is null, "A display without GLX needs Xvfb (apt-get install xvfb).");

        var work = Directory.CreateTempSubdirectory("scoopfall-noglx-");
        // Disposed when the method is left, after the finally block, so the server outlives the
        // game run.
        using var server = XDisplay.Start(xvfb!, out var display, "-extension", "GLX");
        try
        {
            // Without the probe, the window library meets the missing GLX itself: the run must still end in words.
            var (status, text) = RunGame(display, work.FullName, skipProbe ? ["--skip-window-probe"] : []);
            output.WriteLine(text);

            Assert.Equal(ExitStatus.NoWindow, status);
            Assert.Contains("cannot open the game window: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, display), text, StringComparison.Ordinal);
            Assert.Contains("Run with --headless", text, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(work.FullName, "running.pid")), "running.pid was left behind");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_window_replay_that_the_safety_net_ends_removes_its_temporary_folder()
    {
        var xvfb = XDisplay.FindOnPath("Xvfb");
        Skip.If(xvfb is null, "A display without GLX needs Xvfb (apt-get install xvfb).");

        // Becomes the child's TMPDIR, so a scoopfall-replay- folder found in it comes from this
        // run and not from another game on the machine.
        var temp = Directory.CreateTempSubdirectory("scoopfall-noglx-temp-");
        using var server = XDisplay.Start(xvfb!, out var display, "-extension", "GLX");
        try
        {
            // Without the probe, the window library's own failure ends the process from its log callback.
            var replay = Path.Combine(RepoRoot(), "tests", "Replays", "autoplay-level1-seed1.replay");
            var (status, text) = RunGame(display, null, temp.FullName, ["--skip-window-probe", "--replay", replay]);
            output.WriteLine(text);

            Assert.Equal(ExitStatus.NoWindow, status);
            Assert.Contains("could not start on this display", text, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFileSystemEntries(temp.FullName, "scoopfall-replay-*"));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void The_probe_keeps_the_display_until_the_window_holds_it()
    {
        var xvfb = XDisplay.FindOnPath("Xvfb");
        Skip.If(xvfb is null, "A display of its own needs Xvfb (apt-get install xvfb).");

        // An X server resets when its last client leaves and refuses connections meanwhile; this one ends instead,
        // so a probe that let go of the display before the window library connected would leave it none.
        var work = Directory.CreateTempSubdirectory("scoopfall-terminate-");
        using var server = XDisplay.Start(xvfb!, out var display, "-terminate");
        try
        {
            var (status, text) = RunGame(display, work.FullName);
            output.WriteLine(text);
            Assert.True(status == 0, $"exit status {status}: {text}");
            Assert.Contains(" frames=30 ", text, StringComparison.Ordinal);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static (int Status, string Output) RunGame(string display, string dataDir, params string[] more) => RunGame(display, dataDir, null, more);

    private static (int Status, string Output) RunGame(string display, string? dataDir, string? temp, string[] more)
    {
        var program = Path.Combine(Path.GetDirectoryName(typeof(WindowTestScene).Assembly.Location)!, "Scoopfall.dll");
        // A null data folder also leaves out --frames, so a replay run gets no frame limit from
        // here.
        string[] args = dataDir is null ? [program, .. more] : [program, "--frames", "30", "--data-dir", dataDir, .. more];
        var start = new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        if (temp is not null)
        {
            start.Environment["TMPDIR"] = temp;
        }
        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs. Waiting first could hang, because a child
        // that has filled one pipe blocks on its next write and does not exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");
        // Result waits for each stream to end. Standard error is put after all of standard output,
        // so the joined text does not keep the order in which lines were written.
        return (game.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Each word in findings answers one probe. With five transients and a usable, the fifth
    /// failure throws and the usable answer stays unread in the queue; with transient,lasting the
    /// second answer ends the probing although more tries were left.
    /// </summary>
    [Theory]
    [InlineData("usable", 1, null)]
    [InlineData("transient,usable", 2, null)]
    [InlineData("transient,transient,transient,usable", 4, null)]
    [InlineData("transient,transient,transient,transient,transient,usable", 5, "cannot be reached (tried 5 times over 3 s)")]
    [InlineData("lasting,usable", 1, "no GLX")]
    [InlineData("transient,lasting", 2, "no GLX")]
    public void A_transient_failure_is_probed_again_a_few_times_and_a_lasting_one_at_once(string findings, int probes, string? problem)
    {
        var queue = new Queue<string>(findings.Split(','));
        var waits = new List<int>();
        var calls = 0;
        // waits.Add takes the place of a real sleep, so the delays are recorded in milliseconds
        // and the test does not pause.
        Action run = () => WindowStart.Probe(
            () =>
            {
                calls++;
                return queue.Dequeue() switch
                {
                    "usable" => GlxProbe.Finding.Usable,
                    "transient" => new GlxProbe.Finding("the X display ':9' cannot be reached", Transient: true),
                    _ => new GlxProbe.Finding("the X display ':9' has no GLX", Transient: false),
                };
            },
            waits.Add);

        if (problem is null)
        {
            run();
        }
        else
        {
            Assert.Contains(problem, Assert.Throws<WindowUnavailableException>(run).Message, StringComparison.Ordinal);
        }

        Assert.Equal(probes, calls);
        Assert.Equal(WindowStart.RetryWaitsMs.Take(waits.Count), waits);
        Assert.All(waits, ms => Assert.InRange(ms, 100, 2000));
    }

    /// <summary>
    /// The version is compared as numbers: 10.0 passes although '1' sorts before '3', 3.2 falls
    /// short on its minor number, and 2.1 fails in spite of the 24.0.9 further on. Text that is
    /// empty or does not begin with a number counts as too old.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 24.0.9", true)]
    [InlineData("3.3 (Core Profile) Mesa 20.0", true)]
    [InlineData("3.2 Mesa", false)]
    [InlineData("2.1 Mesa 24.0.9", false)]
    [InlineData("10.0", true)]
    [InlineData("OpenGL ES 3.2", false)]
    [InlineData("", false)]
    public void The_context_version_is_read_from_the_start_of_GL_VERSION(string version, bool enough) =>
        Assert.Equal(enough, GlxProbe.AtLeast33(version));

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Scoopfall.slnx. Parent is null at
    /// the file system's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Scoopfall.slnx above {AppContext.BaseDirectory}");
    }
}
