using System.Runtime.InteropServices;

namespace Scoopfall;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the run in order rather than at once: the first one only sets a flag, which the
/// frame loop reads between frames, so that the frame in progress ends, prefs and outboxes are flushed, the summary
/// is printed and the process exits with 128 + the signal's number. A second signal ends the process at once, for
/// a run that no longer reaches the end of a frame.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private StopSignals()
    {
    }

    /// <summary>The number of the first signal received (2, 15 or 1); 0 while none was.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>The stop came from <see cref="EndWhenClosed"/>, not from a signal.</summary>
    public bool InputClosed { get; private set; }

    /// <summary>The exit status the signal asks for; null while none was received.</summary>
    public int? ExitCode => Received > 0 ? ExitStatus.AfterSignal(Received) : null;

    public static string Name(int number) => number switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => "signal " + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Called once at start, before the host is made.</summary>
    public static StopSignals Register()
    {
        var signals = new StopSignals();
        if (OperatingSystem.IsWindows())
        {
            return signals;
        }

        signals.Add(PosixSignal.SIGINT, 2);
        signals.Add(PosixSignal.SIGTERM, 15);
        signals.Add(PosixSignal.SIGHUP, 1);
        return signals;
    }

    /// <summary>
    /// Ends the run as SIGHUP does once <paramref name="input"/> reaches its end: the process that started this one
    /// holds the pipe's other end, and the system closes it when that process ends in any way, a SIGKILL included.
    /// </summary>
    public void EndWhenClosed(Stream input)
    {
        var watcher = new Thread(() =>
        {
            var buffer = new byte[256];
            try
            {
                while (input.Read(buffer) > 0)
                {
                }
            }
            catch (IOException)
            {
                // A broken pipe is a closed one.
            }

            if (Interlocked.CompareExchange(ref _received, 1, 0) == 0)
            {
                InputClosed = true;
            }
        })
        { IsBackground = true, Name = "parent watch" };
        watcher.Start();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void Add(PosixSignal signal, int number) =>
        _registrations.Add(PosixSignalRegistration.Create(signal, context =>
        {
            // Runs on a thread of its own: nothing here but the flag the main thread reads.
            if (Interlocked.CompareExchange(ref _received, number, 0) == 0)
            {
                context.Cancel = true;
            }
        }));
}
