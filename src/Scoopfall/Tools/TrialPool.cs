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
/// trial it was playing is reported with its exit status.
/// </summary>
internal sealed class TrialPool
{
    private readonly string? _assetsDir;

    public TrialPool(string? assetsDir, int workers = 0)
    {
        _assetsDir = assetsDir;
        Workers = workers > 0 ? workers : Environment.ProcessorCount;
    }

    public int Workers { get; }

    /// <summary>Runs every trial; <paramref name="progress"/> is told (done, total) as each one ends, from any thread.</summary>
    public TrialOutcome[] Run(IReadOnlyList<TrialPlan> trials, Action<int, int>? progress = null)
    {
        var outcomes = new TrialOutcome[trials.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, trials.Count));
        var scratch = Path.Combine(Path.GetTempPath(), "scoopfall-trials-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var done = 0;
        try
        {
            var threads = new List<Thread>();
            for (var w = 0; w < Math.Min(Workers, trials.Count); w++)
            {
                var dataDir = Path.Combine(scratch, "worker" + w.ToString(CultureInfo.InvariantCulture));
                var thread = new Thread(() =>
                {
                    while (!queue.IsEmpty)
                    {
                        using var worker = new Worker(_assetsDir, dataDir);
                        while (queue.TryDequeue(out var i))
                        {
                            outcomes[i] = worker.Play(trials[i]);
                            progress?.Invoke(Interlocked.Increment(ref done), trials.Count);
                            if (!worker.IsAlive)
                            {
                                break;
                            }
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
                thread.Join();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Only scratch data; what cannot go now is left to the system's cleaning of its temporary folder.
            }
        }

        return outcomes;
    }

    /// <summary>One child process and the pipes to it.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stderr;

        public Worker(string? assetsDir, string dataDir)
        {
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

        public TrialOutcome Play(TrialPlan trial)
        {
            try
            {
                _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{trial.Level} {trial.Seed} {BotProfiles.Name(trial.Profile)} {trial.Explore}"));
                _process.StandardInput.Flush();
                while (_process.StandardOutput.ReadLine() is { } line)
                {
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
            catch (IOException)
            {
                // The pipe broke: the child is gone, which is reported below.
            }

            IsAlive = false;
            _process.WaitForExit();
            var lines = _stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return new TrialOutcome(trial, null, _process.ExitCode, string.Create(
                CultureInfo.InvariantCulture,
                $"the run ended with status {_process.ExitCode} before it finished: {(lines.Length == 0 ? "no message" : lines[^1])}"));
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(TimeSpan.FromSeconds(30)))
                {
                    _process.Kill();
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException)
            {
                // Already gone.
            }

            _process.Dispose();
        }

        private static string ExceptionsCaught(int count) => string.Create(
            CultureInfo.InvariantCulture, $"the frame loop caught {count} exceptions (the log of the run, under the worker's data folder, has them)");
    }
}
