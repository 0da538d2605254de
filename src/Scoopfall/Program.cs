namespace Scoopfall;

public static class Program
{
    /// <summary>
    /// Exit status: 0 clean, 1 when the frame loop caught exceptions, 2 for bad options, unusable content or an
    /// unusable replay, 3 without a window, 4 when another instance holds the data folder, 5 for a replay that
    /// played out differently, 128 + n after signal n.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!OptionsParser.TryParse(args, out var options, out var error, out var helpShown))
        {
            if (helpShown)
            {
                return 0;
            }

            Console.Error.WriteLine($"scoopfall: {error}");
            return 2;
        }

        if (options.TrialWorker)
        {
            return Tools.TrialWorker.Run(options, Console.In, Console.Out);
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
