namespace Scoopfall.Tools;

/// <summary>What came back from one child process: its trial line when it printed one, else why not.</summary>
public sealed record TrialOutcome(TrialPlan Plan, TrialResult? Result, int ExitCode, string Problem)
{
    /// <summary>The run ended cleanly and the bot finished the level.</summary>
    public bool Completed => Result is { Completed: true, Exceptions: 0 } && ExitCode == 0;
}
