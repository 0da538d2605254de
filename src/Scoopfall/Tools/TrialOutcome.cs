namespace Scoopfall.Tools;

/// <summary>
/// What came back from one child process: its trial line when it printed one, else why not. A worker fault (the
/// child ended by a signal, or silent past the trial time limit) says nothing about the content.
/// </summary>
public sealed record TrialOutcome(TrialPlan Plan, TrialResult? Result, int ExitCode, string Problem, bool WorkerFault = false)
{
    /// <summary>The run ended cleanly and the bot finished the level.</summary>
    public bool Completed => Result is { Completed: true, Exceptions: 0 } && ExitCode == 0 && !WorkerFault;
}
