namespace Scoopfall;

public static class Program
{
    /// <summary>
    /// Parses the command line and runs the game. Exit status (<see cref="ExitStatus"/>): 0 clean; 1 when the frame
    /// loop caught exceptions; 2 for bad options, unusable content, an unusable replay or a data folder that cannot be
    /// made; 3 without a window; 4 when another instance holds the data folder; 5 for a replay that played out
    /// differently; 128 + n after stop signal n (130 SIGINT, 143 SIGTERM, 129 SIGHUP).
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

        return GameRunner.Run(options);
    }
}
