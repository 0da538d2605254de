namespace Scoopfall;

public static class Program
{
    /// <summary>
    /// Parses the command line and runs the game or a designer's tool. Exit status (<see cref="ExitStatus"/>):
    /// 0 clean; 1 when the frame loop caught exceptions (for <c>--check-content</c>: when it found problems); 2 for
    /// bad options, unusable content, an unusable replay or a data folder that cannot be made; 3 without a window;
    /// 4 when another instance holds the data folder (or another report the report folder); 5 for a replay that played
    /// out differently; 6 when a trial worker of the designer's tools failed (and nothing else did); 7 when, at quit,
    /// progress or analytics could not be written to the data folder, or the recording to its file; 128 + n after
    /// stop signal n (130 SIGINT, 143 SIGTERM, 129 SIGHUP).
    /// </summary>
    public static int Main(string[] args)
    {
        if (!OptionsParser.TryParse(args, out var options, out var error, out var helpShown))
        {
            if (helpShown)
            {
                return ExitStatus.Clean;
            }

            Console.Error.WriteLine($"scoopfall: {error}");
            return ExitStatus.BadInput;
        }

        if (options.DescribeContent)
        {
            Console.Out.Write(Tinmarsh.Game.Content.ContentGuide.Markdown());
            return ExitStatus.Clean;
        }

        if (options.WriteIcon is not null)
        {
            return Tools.GameIcon.Write(options.WriteIcon, options.IconSize, Console.Out);
        }

        if (options.TrialWorker)
        {
            return Tools.TrialWorker.Run(options, Console.In, Console.Out);
        }

        if (options.EditLevel > 0 || options.EditNew)
        {
            return Editor.EditorRunner.Run(options, Console.Out);
        }

        if (options.CheckContent)
        {
            return Tools.ContentCheck.Run(options, Console.Out);
        }

        if (options.ReportDir is not null)
        {
            return Tools.BalanceReport.Run(options, Console.Out);
        }

        return GameRunner.Run(options);
    }
}
