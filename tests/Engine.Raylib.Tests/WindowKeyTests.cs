using System.Diagnostics;
using System.Globalization;
using Scoopfall.TestSupport;
using Scoopfall.WindowTest;
using Xunit.Abstractions;
using static Scoopfall.TestSupport.XDisplay;

namespace Tinmarsh.Engine.Raylib.Tests;

/// <summary>
/// Plays the game in a window on a display of its own and presses its keys there, as a player would: F12, P, R, M, F11 and
/// Escape, each followed by what it must do. The keys go through the X server's test extension, so they arrive as
/// real key events; a display of our own keeps them away from whatever desktop runs the tests.
/// </summary>
public sealed class WindowKeyTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Keys_save_a_screenshot_pause_restart_mute_go_fullscreen_and_quit()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(xvfb is null || xdotool is null, "Pressing keys in the window needs Xvfb and xdotool (apt-get install xvfb xdotool).");

        var work = Directory.CreateTempSubdirectory("scoopfall-keys-");
        using var server = XDisplay.Start(xvfb!, out var display);
        Process? game = null;
        try
        {
            var log = Path.Combine(work.FullName, "log", "scoopfall.log");
            game = StartGame(display, work, "--frames", "5000");
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();

            // The window exists once its title can be found; the first level is in place once its loader has cleaned up.
            const string LevelInPlace = "PrefabLevelLoader: Cleaning up";
            var window = Run(xdotool!, display, "search", "--sync", "--name", "^Scoopfall$").Split('\n')[0].Trim();
            Assert.True(WaitFor(() => ReadShared(log).Contains(LevelInPlace, StringComparison.Ordinal)), "the first level never came into place");
            Run(xdotool!, display, "mousemove", "--window", window, "270", "480");

            Press(xdotool!, display, "F12");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Screenshot saved to", StringComparison.Ordinal)), "F12 saved no screenshot");
            var shots = Directory.GetFiles(Path.Combine(work.FullName, "screenshots"), "scoopfall-*.png");
            Assert.Single(shots);
            Assert.True(new FileInfo(shots[0]).Length > 10_000, "the screenshot is nearly empty");

            Press(xdotool!, display, "p");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Window: paused (P).", StringComparison.Ordinal)), "P did not pause");
            Press(xdotool!, display, "p");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Window: resumed (P).", StringComparison.Ordinal)), "a second P did not resume");

            Press(xdotool!, display, "r");
            const string Restart = "restarting the level (R)";
            Assert.True(WaitFor(() => ReadShared(log).Contains(Restart, StringComparison.Ordinal)), "R did not restart the level");
            Assert.True(WaitFor(() => AfterLast(ReadShared(log), Restart).Contains(LevelInPlace, StringComparison.Ordinal)), "R did not bring the level back");

            Press(xdotool!, display, "m");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Audio: muted (M).", StringComparison.Ordinal)), "M did not mute");
            Press(xdotool!, display, "F11");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Window: fullscreen (F11).", StringComparison.Ordinal)), "F11 did not go fullscreen");
            Press(xdotool!, display, "F11");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Window: windowed (F11).", StringComparison.Ordinal)), "a second F11 did not bring the window back");

            Press(xdotool!, display, "Escape");
            Assert.True(game.WaitForExit(Patience), "Escape did not close the game");
            output.WriteLine(stdout.Result);
            output.WriteLine(stderr.Result);
            Assert.Equal(0, game.ExitCode);

            // Quitting by key ends the run early, with its summary; the frame limit would have ended it much later.
            var summary = stdout.Result.Split('\n').Single(static l => l.StartsWith("summary: ", StringComparison.Ordinal));
            var frames = int.Parse(summary.Split(' ').Single(static f => f.StartsWith("frames=", StringComparison.Ordinal))["frames=".Length..], CultureInfo.InvariantCulture);
            Assert.InRange(frames, 1, 4999);

            // The mute switch and the window's size, as it was before fullscreen, wait in the prefs for the next run.
            var prefs = File.ReadAllText(Path.Combine(work.FullName, "prefs.json"));
            Assert.Contains("\"Audio.Muted\"", prefs, StringComparison.Ordinal);
            Assert.Matches("\"Window.Width\"[^,}]*540", prefs);
            Assert.Matches("\"Window.Height\"[^,}]*960", prefs);
        }
        finally
        {
            if (game is { HasExited: false })
            {
                game.Kill(entireProcessTree: true);
            }

            game?.Dispose();
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void Tab_Enter_the_arrows_and_Escape_reach_the_settings_flip_a_switch_and_come_back()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(xvfb is null || xdotool is null, "Pressing keys in the window needs Xvfb and xdotool (apt-get install xvfb xdotool).");

        var work = Directory.CreateTempSubdirectory("scoopfall-menus-");
        using var server = XDisplay.Start(xvfb!, out var display);
        Process? game = null;
        try
        {
            var log = Path.Combine(work.FullName, "log", "scoopfall.log");
            game = StartGame(display, work, "--frames", "5000");
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();

            var window = Run(xdotool!, display, "search", "--sync", "--name", "^Scoopfall$").Split('\n')[0].Trim();
            Assert.True(WaitFor(() => ReadShared(log).Contains("PrefabLevelLoader: Cleaning up", StringComparison.Ordinal)), "the first level never came into place");
            Run(xdotool!, display, "mousemove", "--window", window, "270", "480");

            // Tab reaches the gear first; Enter presses it.
            Press(xdotool!, display, "Tab");
            Press(xdotool!, display, "Return");
            Assert.True(WaitFor(() => ReadShared(log).Contains("UI: 'Settings screen' open.", StringComparison.Ordinal)), "Tab and Enter did not open the settings");

            // The volume has the focus; Down goes to the mute switch, Enter flips it as M does.
            Press(xdotool!, display, "Down");
            Press(xdotool!, display, "Return");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Audio: muted (M).", StringComparison.Ordinal)), "Down and Enter did not mute");

            // Escape presses Back; the next leaves the gear's focus; only the third quits.
            Press(xdotool!, display, "Escape");
            Assert.True(WaitFor(() => ReadShared(log).Contains("UI: 'Settings screen' closed.", StringComparison.Ordinal)), "Escape did not close the settings");
            Press(xdotool!, display, "Escape");
            Assert.False(game.WaitForExit(TimeSpan.FromSeconds(1.5)), "Escape on a focused start button quit the game");
            Press(xdotool!, display, "Escape");
            Assert.True(game.WaitForExit(Patience), "Escape with no screen open and nothing focused did not close the game");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (game is { HasExited: false })
            {
                game.Kill(entireProcessTree: true);
            }

            game?.Dispose();
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_window_session_recorded_with_its_keys_replays_headless_to_the_same_figures()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(xvfb is null || xdotool is null, "Pressing keys in the window needs Xvfb and xdotool (apt-get install xvfb xdotool).");

        var work = Directory.CreateTempSubdirectory("scoopfall-record-");
        using var server = XDisplay.Start(xvfb!, out var display);
        Process? game = null;
        try
        {
            // The bot plays the first level in real time, paused once and restarted once on the way: where the keys
            // fall decides the money and the cones, so the replay must put them on the same frames.
            var log = Path.Combine(work.FullName, "log", "scoopfall.log");
            var replay = Path.Combine(work.FullName, "session.replay");
            game = StartGame(display, work, "--autoplay", "--levels", "1", "--seed", "3", "--record", replay);
            var stdout = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();

            Run(xdotool!, display, "search", "--sync", "--name", "^Scoopfall$");
            Assert.True(WaitFor(() => ReadShared(log).Contains("PrefabLevelLoader: Cleaning up", StringComparison.Ordinal)), "the first level never came into place");
            Thread.Sleep(3000);
            Press(xdotool!, display, "p");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Window: paused (P).", StringComparison.Ordinal)), "P did not pause");
            Thread.Sleep(500);
            Press(xdotool!, display, "p");
            Thread.Sleep(1500);
            Press(xdotool!, display, "r");
            Assert.True(WaitFor(() => ReadShared(log).Contains("restarting the level (R)", StringComparison.Ordinal)), "R did not restart the level");
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the bot did not finish the level");
            var recorded = Figures(stdout.Result);
            output.WriteLine(recorded);
            Assert.Contains("levels_completed=1", recorded, StringComparison.Ordinal);

            using var headless = Process.Start(new ProcessStartInfo("dotnet", [Program, "--headless", "--replay", replay])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var replayed = headless.StandardOutput.ReadToEndAsync();
            var errors = headless.StandardError.ReadToEndAsync();
            Assert.True(headless.WaitForExit(TimeSpan.FromMinutes(2)), "the replay did not finish");
            Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {errors.Result}\n{replayed.Result}");
            Assert.Contains("ended as recorded", replayed.Result, StringComparison.Ordinal);
            Assert.Equal(recorded, Figures(replayed.Result));
        }
        finally
        {
            if (game is { HasExited: false })
            {
                game.Kill(entireProcessTree: true);
            }

            game?.Dispose();
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_click_and_a_key_tap_whose_press_and_release_fall_in_one_frame_are_kept()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(xvfb is null || xdotool is null, "Pressing keys in the window needs Xvfb and xdotool (apt-get install xvfb xdotool).");

        var work = Directory.CreateTempSubdirectory("scoopfall-taps-");
        using var server = XDisplay.Start(xvfb!, out var display);
        Process? game = null;
        try
        {
            var log = Path.Combine(work.FullName, "log", "scoopfall.log");
            var replay = Path.Combine(work.FullName, "taps.replay");
            game = StartGame(display, work, "--frames", "5000", "--record", replay);
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();

            var window = Run(xdotool!, display, "search", "--sync", "--name", "^Scoopfall$").Split('\n')[0].Trim();
            Assert.True(WaitFor(() => ReadShared(log).Contains("PrefabLevelLoader: Cleaning up", StringComparison.Ordinal)), "the first level never came into place");
            Run(xdotool!, display, "mousemove", "--window", window, "270", "600");
            Thread.Sleep(500);

            // Down and up sent while the game is stopped: both reach the window between two of its frames.
            SendAndWaitUntilRead(game, () => Run(xdotool!, display, "mousedown", "1", "mouseup", "1"));
            Thread.Sleep(500);
            SendAndWaitUntilRead(game, () => Run(xdotool!, display, "keydown", "--delay", "0", "Return", "keyup", "--delay", "0", "Return"));
            Thread.Sleep(500);

            // A click held over several frames is the window's own to see, and counts once. The release goes only
            // once the game has read the press, so that no late frame sees both.
            SendAndWaitUntilRead(game, () => Run(xdotool!, display, "mousedown", "1"));
            Thread.Sleep(300);
            SendAndWaitUntilRead(game, () => Run(xdotool!, display, "mouseup", "1"));
            Thread.Sleep(500);
            Press(xdotool!, display, "Escape");
            Assert.True(game.WaitForExit(Patience), "Escape did not close the game");

            Assert.True(Scoopfall.Replays.ReplayFile.TryLoad(replay, out var recorded, out var problem), problem);
            var presses = new List<string>();
            var player = new Scoopfall.Replays.ReplayPlayer(recorded!, static () => { }, static () => { });
            while (player.FramesPlayed < player.FrameCount)
            {
                player.NextDelta();
                var missing = player.MissingSamples;
                for (var sample = default(Input.PointerFrame); ; )
                {
                    player.Sample(ref sample);
                    if (player.MissingSamples > missing)
                    {
                        break;
                    }

                    if (sample.WentDown)
                    {
                        presses.Add($"frame {player.FramesPlayed}: down{(sample.WentUp ? " and up" : string.Empty)}");
                    }
                }
            }

            // The quick click shows as a press released in its own frame; the key as the tap the keys make, down
            // then up; the long click as a press whose release comes later.
            Assert.True(presses.Count == 3, "presses seen by the game: " + string.Join(", ", presses));
            Assert.EndsWith("down and up", presses[0], StringComparison.Ordinal);
            Assert.EndsWith("down", presses[2], StringComparison.Ordinal);
            Assert.DoesNotContain("and up", presses[2], StringComparison.Ordinal);
        }
        finally
        {
            if (game is { HasExited: false })
            {
                game.Kill(entireProcessTree: true);
            }

            game?.Dispose();
            work.Delete(recursive: true);
        }
    }

    /// <summary>The figures of the summary line that a replay reproduces.</summary>
    private static string Figures(string stdout)
    {
        var summary = stdout.Split('\n').Single(static l => l.StartsWith("summary: ", StringComparison.Ordinal));
        string[] kept = ["levels_completed", "last_level_index", "frames", "money_total", "cones_collected", "cones_lost"];
        return string.Join(' ', summary.Split(' ').Where(w => kept.Contains(w.Split('=')[0], StringComparer.Ordinal)));
    }

    private static string Program => Path.Combine(Path.GetDirectoryName(typeof(WindowTestScene).Assembly.Location)!, "Scoopfall.dll");

    /// <summary>The game in a window on <paramref name="display"/>, with <paramref name="work"/> as its data folder and the given options, its output redirected.</summary>
    private static Process StartGame(string display, DirectoryInfo work, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet", [Program, .. options, "--data-dir", work.FullName])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    private static void Press(string xdotool, string display, string key) => Run(xdotool, display, "key", key);

    /// <summary>The log as it stands; the game keeps it open for writing.</summary>
    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string AfterLast(string text, string marker) => text[(text.LastIndexOf(marker, StringComparison.Ordinal) + marker.Length)..];
}
