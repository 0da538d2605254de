using System.Diagnostics;

namespace Scoopfall.TestSupport;

/// <summary>
/// What the window tests need of an X display of their own: the tools on PATH, an Xvfb server on a free display
/// number, a tool run against that display, and a patient wait. Compiled into each test project that opens a window.
/// </summary>
internal static class XDisplay
{
    /// <summary>How long one tool run may take before the test gives up on it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The full path of a program on PATH, or null when it is not installed.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Starts Xvfb on a free display number, with <paramref name="extra"/> server arguments; the server goes away with the returned handle.</summary>
    /// <remarks>
    /// The server chooses the number itself (<c>-displayfd</c>): it takes the first one whose socket it can bind and
    /// writes it on its standard output once it accepts connections. A number chosen here could be taken by another
    /// server between the choice and the start, and one whose socket a killed server left behind would look taken.
    /// </remarks>
    public static Server Start(string xvfb, out string display, params string[] extra)
    {
        var process = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", .. extra])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var server = new Server(process);
        var errors = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out var n) && n >= 0)
        {
            display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return server;
        }

        server.Dispose();
        throw new InvalidOperationException($"Xvfb did not start a display: {(errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "(it said nothing)")}");
    }

    /// <summary>Runs <paramref name="tool"/> against <paramref name="display"/>, fails the test unless it exits 0, and returns what it printed.</summary>
    public static string Run(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(tool)} {string.Join(' ', args)}: exit status {process.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>
    /// Runs <paramref name="send"/> while <paramref name="process"/> is stopped (SIGSTOP), so that the events it sends
    /// wait in the process's connection and reach it together, between two of its frames, however busy the machine:
    /// sent to a running window, a press and its release can fall on either side of a frame.
    /// </summary>
    private static void WhileStopped(Process process, Action send)
    {
        Assert.True(Signal(process.Id, SigStop) == 0, "the process could not be stopped");
        try
        {
            send();
        }
        finally
        {
            Signal(process.Id, SigCont);
        }
    }

    /// <summary>
    /// Sends what <paramref name="send"/> sends while <paramref name="process"/> is stopped, lets it go on, and waits
    /// until it has read every byte the X server queued for it meanwhile: what is sent next reaches its window in a
    /// later poll, however busy the machine. (The queues are read with <c>ss</c>; where it is missing, a half-second
    /// pause stands in.)
    /// </summary>
    public static void SendAndWaitUntilRead(Process process, Action send)
    {
        if (FindOnPath("ss") is not { } ss)
        {
            WhileStopped(process, send);
            Thread.Sleep(500);
            return;
        }

        var filled = new List<string>();
        WhileStopped(process, () =>
        {
            var before = ReceiveQueues(ss, process.Id);
            send();
            Assert.True(
                WaitFor(() =>
                {
                    filled = [.. ReceiveQueues(ss, process.Id).Where(q => q.Value > before.GetValueOrDefault(q.Key)).Select(q => q.Key)];
                    return filled.Count > 0;
                }),
                "nothing sent reached the process");
        });
        Assert.True(WaitFor(() => filled.All(socket => ReceiveQueues(ss, process.Id).GetValueOrDefault(socket) == 0)), "the process did not read what was sent");
    }

    /// <summary>The bytes waiting in each of the process's local sockets, by the socket's inode, as <c>ss</c> reports them.</summary>
    private static Dictionary<string, long> ReceiveQueues(string ss, int pid)
    {
        var queues = new Dictionary<string, long>(StringComparer.Ordinal);
        var owner = $"pid={pid.ToString(System.Globalization.CultureInfo.InvariantCulture)},";
        foreach (var line in Run(ss, string.Empty, "-x", "-p", "-H").Split('\n'))
        {
            // u_str ESTAB <recv-q> <send-q> <local address> <inode> <peer address> <peer inode> users:((...))
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 8 && line.Contains(owner, StringComparison.Ordinal) && long.TryParse(words[2], out var queued))
            {
                queues[words[5]] = queued;
            }
        }

        return queues;
    }

    /// <summary>Polls <paramref name="condition"/> every 50 ms for up to <see cref="Patience"/>.</summary>
    public static bool WaitFor(Func<bool> condition) => WaitFor(condition, Patience);

    /// <summary>Polls <paramref name="condition"/> every 50 ms for up to <paramref name="within"/>; true as soon as it holds.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return condition();
    }

    private const int SigTerm = 15;
    private const int SigStop = 19;
    private const int SigCont = 18;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    /// <summary>A started X server; disposing it ends the server.</summary>
    public sealed class Server(Process process) : IDisposable
    {
        /// <inheritdoc/>
        public void Dispose()
        {
            // SIGTERM lets the server remove its socket and lock file; a SIGKILL leaves them behind for good.
            if (!process.HasExited && (Signal(process.Id, SigTerm) != 0 || !process.WaitForExit(5000)))
            {
                process.Kill();
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }
}
