/*
 * Provokes real operating-system faults around --check-content and --report, run as child
 * processes, and asserts on exit status, messages, and the processes or folders left behind. xUnit
 * builds a new instance for each test, so each one works under its own temporary root, which
 * Dispose removes. Where a fault must strike at a certain moment, the program is launched with
 * GameProcess.Start, WaitUntil polls for a visible sign of progress, and only then does the test
 * act. Workers are found with pgrep and their end is checked in /proc, so those tests need Linux
 * and its tools.
 */
using System.Diagnostics;
using System.Globalization;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// --check-content and --report against the operating system's faults, through the built program: a folder that
/// cannot be written, a folder another report holds, a stop signal, a worker stopped or killed under them.
/// </summary>
public sealed class DesignerToolFaultTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);
    private readonly string _root = Directory.CreateTempSubdirectory("scoopfall-toolfaults-").FullName;
    /// <summary>
    /// Set only after the tmpfs mount has succeeded; null tells Dispose that there is nothing to
    /// unmount.
    /// </summary>
    private string? _mount;

    public void Dispose()
    {
        // Unmounting comes before the recursive delete, because a directory that is still a mount
        // point cannot be removed.
        if (_mount is not null)
        {
            RunTool("umount", _mount);
        }

        Directory.Delete(_root, recursive: true);
    }

    [SkippableFact]
    public void AReportIntoAFolderThatCannotBeWrittenIsRefusedBeforeAnyLevelIsPlayed()
    {
        var folder = ReadOnlyFolder();

        // Started after the folder is ready, so the 20 s bound below measures the program's start
        // and refusal, not the mount.
        var clock = Stopwatch.StartNew();
        var report = GameProcess.Run(Limit, "--report", folder, "--seeds", "16");

        Assert.True(report.ExitCode == 2, report.ToString());
        Assert.Contains($"the report folder '{folder}' cannot be written", report.Stderr, StringComparison.Ordinal);
        Assert.Contains("Choose another with --report", report.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("playing", report.Stderr, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"refused only after {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void ASecondReportIntoAFolderInUseIsRefusedAndTheFirstFinishes()
    {
        var folder = Path.Combine(_root, "report");
        using var first = GameProcess.Start("--report", folder, "--seeds", "6");
        // running.pid shows that the first report has claimed the folder. Without this wait the
        // two would race, and the second could be the one to get it.
        Assert.True(first.WaitUntil(() => File.Exists(Path.Combine(folder, "running.pid")), Limit), first.ToString());

        var second = GameProcess.Run(Limit, "--report", folder, "--seeds", "1");

        Assert.True(second.ExitCode == 4, second.ToString());
        // The message must carry the first report's process id, which ties the refusal to the
        // actual holder.
        Assert.Contains($"is in use by another report (process {first.Id})", second.Stderr, StringComparison.Ordinal);
        Assert.True(first.WaitForExit(Limit), first.ToString());
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("The careful bot played 12 levels on 6 seeds each", File.ReadAllText(Path.Combine(folder, "report.md")), StringComparison.Ordinal);
    }

    [Fact]
    public void SigintDuringAReportEndsItsWorkersAndLeavesNoScratchFolder()
    {
        using var report = GameProcess.Start("--report", Path.Combine(_root, "report"), "--seeds", "40");
        // The scratch folder's name ends in the report's process id, so it can be worked out from
        // outside while the report runs.
        var scratch = Path.Combine(Path.GetTempPath(), "scoopfall-trials-" + report.Id.ToString(CultureInfo.InvariantCulture));
        // Both the scratch folder and a worker must exist before the signal, or the checks for
        // leftovers would pass without having tested anything.
        Assert.True(report.WaitUntil(() => Directory.Exists(scratch) && Children(report.Id).Count > 0, Limit), report.ToString());
        // Taken before the signal: once the report has ended, its surviving children get another
        // parent and pgrep -P no longer lists them under this id.
        var workers = Children(report.Id);

        report.Signal(2);

        Assert.True(report.WaitForExit(TimeSpan.FromSeconds(30)), report.ToString());
        // 130 is 128 + 2, the usual status for an end by SIGINT.
        Assert.True(report.ExitCode == 130, report.ToString());
        Assert.Contains("the report was stopped by SIGINT", report.Stderr, StringComparison.Ordinal);
        Assert.False(Directory.Exists(scratch), scratch + " was left behind");
        Assert.All(workers, static pid => Assert.False(Directory.Exists($"/proc/{pid}"), $"worker {pid} outlived the report"));
    }

    [Fact]
    public void AWorkerStoppedOrKilledUnderTheCheckIsAWorkerFaultNotAContentProblem()
    {
        using var check = GameProcess.Start("--check-content", "--seeds", "3", "--trial-timeout", "10");
        // Two workers are needed, one to stop and one to kill.
        Assert.True(check.WaitUntil(() => Children(check.Id).Count >= 2, Limit), check.ToString());
        Thread.Sleep(300);
        var workers = Children(check.Id);
        // A stopped process stays alive but silent, so only the 10 s of --trial-timeout can reveal
        // it. The killed one ends at once, with status 128 + 9 = 137.
        Assert.Equal(0, RunTool("kill", "-STOP", workers[0].ToString(CultureInfo.InvariantCulture)).Status);
        Assert.Equal(0, RunTool("kill", "-KILL", workers[1].ToString(CultureInfo.InvariantCulture)).Status);

        Assert.True(check.WaitForExit(Limit), check.ToString());

        Assert.True(check.ExitCode == 6, check.ToString());
        Assert.Contains($"worker process {workers[0]} did not answer within 10 s (stopped or hung) and was ended", check.Stdout, StringComparison.Ordinal);
        Assert.Contains($"worker process {workers[1]} was ended by SIGKILL (status 137)", check.Stdout, StringComparison.Ordinal);
        Assert.Contains("a worker fault, not the content", check.Stdout, StringComparison.Ordinal);
        // On a loaded machine a slow trial may pass the limit too; never is a lost run counted against the content.
        var lost = System.Text.RegularExpressions.Regex.Match(check.Stdout, @", 0 problems, (\d+) runs lost to worker faults\.");
        // Each of the two workers hit costs at least one run, hence 2 or more; the pattern itself
        // demands 0 problems.
        Assert.True(lost.Success && int.Parse(lost.Groups[1].Value, CultureInfo.InvariantCulture) >= 2, check.Stdout);
        Assert.DoesNotContain("cannot be completed", check.Stdout, StringComparison.Ordinal);
        Assert.False(Directory.Exists($"/proc/{workers[0]}"), "the stopped worker was not ended");
    }

    /// <summary>A folder this process cannot write: a read-only tmpfs as root (who may write anywhere else), else a folder without write permission.</summary>
    private string ReadOnlyFolder()
    {
        var folder = Path.Combine(_root, "readonly");
        Directory.CreateDirectory(folder);
        // Permission bits do not hold root back, so root needs a file system that is itself
        // read-only.
        if (geteuid() == 0)
        {
            var (status, text) = RunTool("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", folder);
            // Skip.If throws when its condition is true, so _mount stays null after a failed
            // mount.
            Skip.If(status != 0, $"mount -t tmpfs failed here ({text.Trim()}); a container without the mount capability cannot show this fault as root.");
            _mount = folder;
        }
        else if (!OperatingSystem.IsWindows())
        {
            // The owner may list and enter the folder but not create anything in it.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        return folder;
    }

    /// <summary>
    /// Lists direct children only. With none, pgrep prints nothing and the list is empty; its exit
    /// status is ignored, so callers can poll.
    /// </summary>
    private static List<int> Children(int pid)
    {
        var (_, text) = RunTool("pgrep", "-P", pid.ToString(CultureInfo.InvariantCulture));
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static l => int.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>
    /// Returns the exit status instead of asserting on it, so each caller decides what a failure
    /// means. Error text is appended to the output, which is how mount's complaint reaches the skip
    /// message.
    /// </summary>
    private static (int Status, string Output) RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text);
    }

    /// <summary>
    /// The effective user id, 0 for root, which decides how ReadOnlyFolder makes its fault.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
