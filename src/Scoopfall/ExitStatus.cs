namespace Scoopfall;

/// <summary>Every exit status of the program, in one list; the README's options section tells a player the same.</summary>
public static class ExitStatus
{
    /// <summary>A run that ended by itself (a frame or level limit, the window closed, Escape) without a caught exception.</summary>
    public const int Clean = 0;

    /// <summary>The frame loop caught an exception: the summary's <c>exceptions</c> is above 0.</summary>
    public const int ExceptionsCaught = 1;

    /// <summary><c>--check-content</c> found a level that cannot be completed, a piece no run reaches, or content that does not load.</summary>
    public const int ContentProblems = 1;

    /// <summary>A bad option, a content file start-up needs and cannot use, an unusable replay, or a data folder that cannot be made.</summary>
    public const int BadInput = 2;

    /// <summary>No window can be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>Another running instance holds the data folder.</summary>
    public const int InstanceRunning = 4;

    /// <summary>A replay that did not end with its recorded figures.</summary>
    public const int ReplayDiverged = 5;

    /// <summary>
    /// <c>--check-content</c> or <c>--report</c>: a trial worker was ended by a signal or did not answer in time, so
    /// some runs were not played; the content was not faulted for them. Running the tool again is the remedy.
    /// </summary>
    public const int WorkerFault = 6;

    /// <summary>
    /// At quit, something the run should have kept (progress, an analytics outbox) could still not be written to the
    /// data folder after a last try, or the --record file could not be written; one message named what and why.
    /// </summary>
    public const int NotSaved = 7;

    /// <summary>Added to the number of the stop signal (SIGINT, SIGTERM, SIGHUP) that ended the run.</summary>
    public const int SignalBase = 128;

    /// <summary>The status of a run ended by signal <paramref name="signal"/>.</summary>
    public static int AfterSignal(int signal) => SignalBase + signal;
}
