/*
 * Turns the command line into one run of the game through GameApp.Play and reports its figures.
 * The options choose the host, the input source and the frame count that ends the loop. During
 * play a listener adds each completed level to the captured levels and score, which the summary
 * reads once Play has returned.
 */
using System.Globalization;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Raylib;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace TapGame;

/// <summary>Pop: tap the blocks before they float off the top. --headless, --autoplay, --frames N, --seed S, --data-dir DIR, --screenshot FILE.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        // Gives the argument after the name, or null when the name is absent or comes last:
        // "--seed 4" gives "4".
        string? Option(string name) => Array.IndexOf(args, name) is >= 0 and var i && i + 1 < args.Length ? args[i + 1] : null;
        var seed = int.Parse(Option("--seed") ?? "1", CultureInfo.InvariantCulture);
        var frames = int.Parse(Option("--frames") ?? "1800", CultureInfo.InvariantCulture);
        var (levels, score) = (0, 0);
        var status = GameApp.Play(
            new GameAppSettings { Name = "tapgame", Title = "Pop", DataDir = Option("--data-dir"), Assemblies = [typeof(Program).Assembly], BuildList = PopScenes.BuildList },
            app => args.Contains("--headless") ? new HeadlessHost(seed, captureLog: false) : new RaylibHost(RaylibHostOptions.For(app), seed),
            () => Time.FrameCount < frames,
            new GameAppHooks
            {
                BeforeFirstScene = () =>
                {
                    EventBus<LevelCompletedEvent>.AddListener((_, e) => (levels, score) = (levels + 1, score + e.Score));
                    // The bot gets the same seed as the host, so one --seed governs both.
                    FrameLoop.PointerSource = args.Contains("--autoplay") ? new PopBot(seed) : FrameLoop.PointerSource;
                },
            },
            app => (app.Host as RaylibHost)?.SaveScreenshot(Option("--screenshot") ?? Path.Combine(app.DataDir, "last.png")),
            output);
        // Higher statuses, such as 4 for a folder in use, print no summary.
        if (status <= GameApp.ExitExceptionsCaught)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"summary: levels_completed={levels} score={score} frames={Time.FrameCount}"));
        }

        return status;
    }
}
