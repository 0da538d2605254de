using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Runtime;

namespace Scoopfall;

/// <summary>Sets up the data folder and the log, runs the chosen host until a stop condition, prints the summary.</summary>
public static class GameRunner
{
    /// <summary>Frames of warm-up before the steady-state figures start, when the game does not mark the moment itself.</summary>
    private const int DefaultWarmUpFrames = 60;

    public static int Run(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the data folder '{options.DataDir}' cannot be created ({ex.Message}). Choose another with --data-dir.");
            return 2;
        }

        using var host = new HeadlessHost(options.Seed, captureLog: false);
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        using var file = new FileLogSink(Path.Combine(options.DataDir, "log"));
        Log.AddSink(file);
        PlayerPrefs.Open(options.DataDir);

        var result = new RunResult();
        var memory = new MemoryMarks();
        if (!options.Headless)
        {
            Log.Warning("Scoopfall: the window host is not available in this build; running headless.");
        }

        Log.Info($"Scoopfall: starting with seed {options.Seed}, data folder '{options.DataDir}'.");
        host.Boot(typeof(GameRunner).Assembly);
        host.Stats.RestartWallClock();

        var frameLimit = options.Frames > 0 ? options.Frames : int.MaxValue;
        while (host.Frame < frameLimit && !Application.QuitRequested)
        {
            host.Step();
            if (!host.Stats.IsSteady && host.Frame >= DefaultWarmUpFrames)
            {
                host.Stats.BeginSteadyState();
            }

            memory.AfterFrame(result.LevelsCompleted, host.Stats);
            if (options.Levels > 0 && result.LevelsCompleted >= options.Levels)
            {
                break;
            }
        }

        memory.AtEnd(host.Stats);

        host.Dispose();
        file.Flush();
        Console.Out.WriteLine(SummaryLine.Format(result, Time.FrameCount, host.Stats, headless: true) + " " + memory.FormatFigures());
        return Log.ExceptionCount > 0 ? 1 : 0;
    }
}
