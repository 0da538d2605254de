using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Tinmarsh.Game.Input;

namespace Scoopfall.Tools;

/// <summary>
/// Plays trials in child processes of this program, one per core: the engine holds one world per process, so
/// parallel worlds are parallel processes. Each child is a trial worker that plays the trials it is handed one
/// after another, each in a fresh world; each has a data folder of its own under a temporary folder, so the
/// children neither meet the designer's saved progress nor each other's. A child that dies is replaced, and the
/// trial it was playing is reported with its exit status; one ended by a signal, or silent for longer than
/// <see cref="TrialTimeout"/>, is ended and reported as a worker fault. The temporary folder goes on every way
/// out, a stop signal included; one left by a killed run is removed by the next.
/// </summary>
internal sealed class TrialPool
{
    /// <summary>The scratch folders' names: this prefix and the process id of the run that made them.</summary>
    public const string ScratchPrefix = "scoopfall-trials-";

    /// <summary>
    /// How long a worker may stay silent over one trial before it is ended. A trial that the bot cannot finish plays
    /// its whole frame limit (ten simulated minutes) in well under a minute; a worker silent this long is stopped or hung.
    /// </summary>
    public static readonly TimeSpan DefaultTrialTimeout = TimeSpan.FromSeconds(120);

    private readonly string? _assetsDir;
    private readonly ConcurrentDictionary<Worker, byte> _live = new();

    public TrialPool(string? assetsDir, int workers = 0, TimeSpan? trialTimeout = null)
    {
        _assetsDir = assetsDir;
        Workers = workers > 0 ? workers : Environment.ProcessorCount;
        TrialTimeout = trialTimeout ?? DefaultTrialTimeout;
    }

    public int Workers { get; }

    public TimeSpan TrialTimeout { get; }

    /// <summary>
    /// Runs every trial; <paramref name="progress"/> is told (done, total) as each one ends, from any thread. When
    /// <paramref name="stopped"/> turns true the workers are ended and the trials not played are left null.
    /// </summary>
    public TrialOutcome?[] Run(IReadOnlyList<TrialPlan> trials, Action<int, int>? progress = null, Func<bool>? stopped = null)
    {
        stopped ??= static () => false;
        var outcomes = new TrialOutcome?[trials.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, trials.Count));
        ScratchFolders.RemoveStale(ScratchPrefix);
        var scratch = Path.Combine(Path.GetTempPath(), ScratchFolders.Own(ScratchPrefix));
        var done = 0;
        try
        {
            var threads = new List<Thread>();
            for (var w = 0; w < Math.Min(Workers, trials.Count); w++)
            {
                var dataDir = Path.Combine(scratch, "worker" + w.ToString(CultureInfo.InvariantCulture));
                var thread = new Thread(() =>
                {
                    while (!queue.IsEmpty && !stopped())
                    {
                        using var worker = new Worker(_assetsDir, dataDir, TrialTimeout);
                        _live[worker] = 0;
                        try
                        {
                            while (!stopped() && queue.TryDequeue(out var i))
                            {
                                var outcome = worker.Play(trials[i], stopped);
                                if (stopped())
                                {
                                    break;
                                }

                                outcomes[i] = outcome;
                                progress?.Invoke(Interlocked.Increment(ref done), trials.Count);
                                if (!worker.IsAlive)
                                {
                                    break;
                                }
                            }
                        }
                        finally
                        {
                            _live.TryRemove(worker, out _);
                        }
                    }
                })
                {
                    IsBackground = true,
                    Name = "trial worker " + w.ToString(CultureInfo.InvariantCulture),
                };
                thread.Start();
                threads.Add(thread);
            }

            foreach (var thread in threads)
            {
                while (!thread.Join(TimeSpan.FromMilliseconds(100)))
                {
                    if (stopped())
                    {
                        // The workers are ended here, not by their threads, which may wait on a silent pipe.
                        foreach (var worker in _live.Keys)
                        {
                            worker.Kill();
                        }
                    }
                }
            }
        }
        finally
        {
            ScratchFolders.TryDelete(scratch);
        }

        return outcomes;
    }

    /// <summary>One child process and the pipes to it.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stderr;
        private readonly TimeSpan _timeout;
        private Task<string?>? _pendingLine;

        public Worker(string? assetsDir, string dataDir, TimeSpan timeout)
        {
            _timeout = timeout;
            var host = Environment.ProcessPath ?? "dotnet";
            var info = new ProcessStartInfo(host)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            {
                // Started as "dotnet Scoopfall.dll": the child is started the same way.
                info.ArgumentList.Add(typeof(TrialPool).Assembly.Location);
            }

            info.ArgumentList.Add("--trial-worker");
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDir);
            if (assetsDir is not null)
            {
                info.ArgumentList.Add("--assets");
                info.ArgumentList.Add(assetsDir);
            }

            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            _process = Process.Start(info) ?? throw new InvalidOperationException("A trial worker process did not start.");

            // Warnings go to standard error; it is drained all along so that a talkative child never blocks on it.
            _stderr = _process.StandardError.ReadToEndAsync();
        }

        public bool IsAlive { get; private set; } = true;

        public int Id => _process.Id;

        public TrialOutcome Play(TrialPlan trial, Func<bool> stopped)
        {
            try
            {
                _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{trial.Level} {trial.Seed} {BotProfiles.Name(trial.Profile)} {trial.Explore}"));
                _process.StandardInput.Flush();
                var silentSince = Stopwatch.StartNew();
                while (true)
                {
                    _pendingLine ??= _process.StandardOutput.ReadLineAsync();
                    if (!_pendingLine.Wait(TimeSpan.FromMilliseconds(200)))
                    {
                        if (stopped())
                        {
                            Kill();
                            IsAlive = false;
                            return new TrialOutcome(trial, null, 0, "stopped", WorkerFault: true);
                        }

                        if (silentSince.Elapsed > _timeout)
                        {
                            Kill();
                            IsAlive = false;
                            return new TrialOutcome(trial, null, 0, string.Create(
                                CultureInfo.InvariantCulture,
                                $"worker process {_process.Id} did not answer within {_timeout.TotalSeconds:0} s (stopped or hung) and was ended"), WorkerFault: true);
                        }

                        continue;
                    }

                    var line = _pendingLine.Result;
                    _pendingLine = null;
                    if (line is null)
                    {
                        break;
                    }

                    if (line.StartsWith(TrialResult.Prefix, StringComparison.Ordinal))
                    {
                        return TrialResult.TryParse(line, out var result)
                            ? new TrialOutcome(trial, result, result.Exceptions > 0 ? 1 : 0, result.Exceptions > 0 ? ExceptionsCaught(result.Exceptions) : string.Empty)
                            : new TrialOutcome(trial, null, 0, "the run's trial line does not read: " + line);
                    }

                    if (line.StartsWith("trial-worker: ", StringComparison.Ordinal))
                    {
                        return new TrialOutcome(trial, null, 2, line["trial-worker: ".Length..]);
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or AggregateException)
            {
                // The pipe broke: the child is gone, which is reported below.
            }

            IsAlive = false;
            _process.WaitForExit();
            var lines = _stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var last = lines.Length == 0 ? "no message" : lines[^1];
            var status = _process.ExitCode;

            // A status above 128 is a signal's (the system's or a person's): it says nothing about the level.
            return status > ExitStatus.SignalBase
                ? new TrialOutcome(trial, null, status, string.Create(
                    CultureInfo.InvariantCulture,
                    $"worker process {_process.Id} was ended by {SignalName(status - ExitStatus.SignalBase)} (status {status}) before it answered: {last}"), WorkerFault: true)
                : new TrialOutcome(trial, null, status, string.Create(
                    CultureInfo.InvariantCulture,
                    $"the run ended with status {status} before it finished: {last}"));
        }

        /// <summary>Ends the child at once; its pipes then close, which ends any wait on them.</summary>
        public void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // Already gone.
            }
        }

        public void Dispose()
        {
            try
            {
                if (IsAlive)
                {
                    _process.StandardInput.Close();
                }

                if (!_process.WaitForExit(TimeSpan.FromSeconds(IsAlive ? 30 : 5)))
                {
                    Kill();
                    _process.WaitForExit(TimeSpan.FromSeconds(5));
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
                // Already gone.
            }

            _process.Dispose();
        }

        private static string SignalName(int signal) => signal switch
        {
            6 => "SIGABRT",
            9 => "SIGKILL",
            11 => "SIGSEGV",
            _ => StopSignals.Name(signal),
        };

        private static string ExceptionsCaught(int count) => string.Create(
            CultureInfo.InvariantCulture, $"the frame loop caught {count} exceptions (the log of the run, under the worker's data folder, has them)");
    }
}
