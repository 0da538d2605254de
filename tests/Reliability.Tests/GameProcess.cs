using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The built executable (<c>dotnet src/Scoopfall/bin/&lt;configuration&gt;/net10.0/Scoopfall.dll</c>) run as a
/// child process, its output gathered as it comes. Killing it sends SIGKILL: no handler of the game runs.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(string executable, IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IReadOnlyDictionary<string, string>? environment = null, bool input = false)
    {
        var info = new ProcessStartInfo(wrapper is { Count: > 0 } ? wrapper[0] : "dotnet")
        {
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is { Count: > 0 })
        {
            // A wrapper that execs its command (setpriv) keeps the process id, so signals still reach the game.
            foreach (var word in wrapper.Skip(1))
            {
                info.ArgumentList.Add(word);
            }

            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(executable);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Scoopfall.dll as built beside these tests, in the same configuration.</summary>
    public static string ExecutablePath { get; } = FindExecutable();

    public int ExitCode => _process.ExitCode;

    public bool HasExited => _process.HasExited;

    public string Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>The figures of the <c>summary:</c> line, once the program has printed it.</summary>
    public Summary? Summary => Summary.Find(Stdout);

    public static GameProcess Start(params string[] args) => new(ExecutablePath, args);

    /// <summary>Started with its standard input a pipe that this process holds until <see cref="CloseInput"/>.</summary>
    public static GameProcess StartWithInput(params string[] args) => new(ExecutablePath, args, input: true);

    /// <summary>Closes the pipe of <see cref="StartWithInput"/>, as the system does when its holder ends.</summary>
    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Starts the program through <paramref name="wrapper"/> (such as <c>setpriv --reuid=nobody ...</c>), which runs <c>dotnet</c> with the rest.</summary>
    public static GameProcess StartWrapped(IReadOnlyList<string> wrapper, params string[] args) => new(ExecutablePath, args, wrapper);

    /// <summary>Starts a copy of the program kept elsewhere (with its own Assets folder beside it).</summary>
    public static GameProcess StartCopy(string executable, params string[] args) => new(executable, args);

    /// <summary>The process id: <c>dotnet Scoopfall.dll</c> runs the game in the process it starts.</summary>
    public int Id => _process.Id;

    /// <summary>Sends the signal numbered <paramref name="number"/> (2 SIGINT, 15 SIGTERM, 1 SIGHUP).</summary>
    public void Signal(int number)
    {
        if (SendSignal(_process.Id, number) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {number}) failed with error {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds or the program ends; false when it ended first or time ran out.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }

            if (_process.HasExited)
            {
                return condition();
            }

            Thread.Sleep(10);
        }

        return false;
    }

    /// <summary>Runs the program to its end; a run that outlives <paramref name="limit"/> is killed and fails the test.</summary>
    public static GameProcess Run(TimeSpan limit, params string[] args)
    {
        var process = Start(args);
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            Assert.Fail($"scoopfall {string.Join(' ', args)} did not finish within {limit.TotalSeconds:0} s.\nstdout: {process.Stdout}\nstderr: {process.Stderr}");
        }

        return process;
    }

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, with these environment variables set for the program.</summary>
    public static GameProcess RunWith(TimeSpan limit, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var process = new GameProcess(ExecutablePath, args, environment: environment);
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            Assert.Fail($"scoopfall {string.Join(' ', args)} did not finish within {limit.TotalSeconds:0} s.\nstdout: {process.Stdout}\nstderr: {process.Stderr}");
        }

        return process;
    }

    /// <summary>True when the program ended within <paramref name="timeout"/>; its output has been read to the end then.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        // The parameterless wait also drains the redirected output.
        _process.WaitForExit();
        return true;
    }

    /// <summary>SIGKILL, then waits for the process to be gone.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    public override string ToString() => $"exit {(_process.HasExited ? _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}\nstdout: {Stdout}\nstderr: {Stderr}";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }

    private static string FindExecutable()
    {
        var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Scoopfall", "bin", configuration, "net10.0", "Scoopfall.dll");
                Assert.True(File.Exists(dll), $"the executable is not built at {dll}; build the solution first");
                return dll;
            }
        }

        throw new InvalidOperationException($"no Scoopfall.slnx above {AppContext.BaseDirectory}");
    }
}
