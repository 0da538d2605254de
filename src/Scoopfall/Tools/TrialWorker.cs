using System.Globalization;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// --trial-worker: a child process that plays trials one after another, each in a fresh world, as its parent hands
/// them over on standard input ("level seed profile explore", one a line), and answers each with its trial line. One warm
/// process per core spares every trial the start of a program.
/// </summary>
internal static class TrialWorker
{
    public static int Run(GameOptions options, TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 4
                || !int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                || !BotProfiles.TryParse(words[2], out var profile)
                || !int.TryParse(words[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var explore) || explore < 0)
            {
                output.WriteLine("trial-worker: cannot read the request \"" + line + "\"; it is \"level seed profile explore\".");
                output.Flush();
                continue;
            }

            var trial = options with
            {
                Headless = true,
                Autoplay = true,
                Trial = true,
                KeepBestRuns = false,
                ResetProgress = true,
                Offline = true,
                Level = level,
                Seed = seed,
                Profile = profile,
                Explore = explore,
                Levels = 1,
                Frames = OptionsParser.TrialFrameLimit,
            };
            TrialResult result;
            try
            {
                result = GameRunner.PlayTrial(trial);
            }
            catch (InvalidOperationException ex)
            {
                output.WriteLine("trial-worker: " + ex.Message);
                output.Flush();
                continue;
            }

            output.WriteLine(result.Format());
            output.Flush();
        }

        return ExitStatus.Clean;
    }
}
