using System.Diagnostics;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The player's bundle: its launcher finds the game beside it however it is started, and (on request, being slow)
/// the build script makes the bundle, the archive and its checksum.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReleaseTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "scoopfall-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A bundle whose "game" is a stub that prints the folder it runs from and its arguments, one a line, started
    /// straight, through a relative link, through a link to that link, and by a bare name on PATH, always from
    /// another working folder. The bundle's own path has a space in it, as a player's "Games" folder may.
    /// </summary>
    [Theory]
    [InlineData("direct")]
    [InlineData("relative link")]
    [InlineData("link to a link")]
    [InlineData("on PATH")]
    public void TheLauncherRunsTheGameBesideItAndPassesItsArgumentsThrough(string how)
    {
        var bundle = Path.Combine(_root, "My Games", "scoopfall-1.0.0-linux-x64");
        Directory.CreateDirectory(Path.Combine(bundle, "lib"));
        File.Copy(Path.Combine(RepositoryRoot(), "release", "scoopfall"), Path.Combine(bundle, "scoopfall"));
        File.WriteAllText(Path.Combine(bundle, "lib", "Scoopfall"), "#!/bin/sh\ncd -P \"$(dirname \"$0\")\" && pwd\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done\n");
        foreach (var file in (string[])[Path.Combine(bundle, "scoopfall"), Path.Combine(bundle, "lib", "Scoopfall")])
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var bin = Path.Combine(_root, "bin");
        var links = Path.Combine(_root, "links");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(links);
        File.CreateSymbolicLink(Path.Combine(bin, "scoopfall"), Path.Combine("..", "My Games", "scoopfall-1.0.0-linux-x64", "scoopfall"));
        File.CreateSymbolicLink(Path.Combine(links, "sf"), Path.Combine(bin, "scoopfall"));
        var elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);

        // Through the shell, as a terminal starts it: a relative path is taken from the working folder, a bare name from PATH.
        var command = how switch
        {
            "direct" => $"'{Path.Combine(bundle, "scoopfall")}'",
            "relative link" => "../bin/scoopfall",
            "link to a link" => $"'{Path.Combine(links, "sf")}'",
            _ => "scoopfall",
        };
        var info = new ProcessStartInfo("/bin/sh") { WorkingDirectory = elsewhere, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(command + " --levels 1 'two words' ''");
        info.Environment["PATH"] = bin + ":/usr/bin:/bin";

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "the launcher did not finish");

        Assert.True(process.ExitCode == 0, errors);
        var real = new DirectoryInfo(Path.Combine(bundle, "lib")).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.Combine(bundle, "lib");
        Assert.Equal(string.Join('\n', real, "--levels", "1", "two words", "") + "\n", output);
    }

    /// <summary>
    /// The desktop entry's installer, from a bundle whose path has a space and a dollar in it: the entry starts that
    /// launcher, every icon size lands in the user's icon theme, and the uninstaller (the link beside it) takes the
    /// entry and each icon away again, leaving what else is there.
    /// </summary>
    [Fact]
    public void TheInstallerPutsTheEntryAndEveryIconUnderTheUsersShareAndTheUninstallerTakesThemAway()
    {
        var bundle = Path.Combine(_root, "My $Games", "scoopfall");
        string[] sizes = ["16", "24", "32", "48", "64", "128", "256"];
        foreach (var size in sizes)
        {
            Directory.CreateDirectory(Path.Combine(bundle, "icons", $"{size}x{size}"));
            File.WriteAllText(Path.Combine(bundle, "icons", $"{size}x{size}", "scoopfall.png"), "icon " + size);
        }

        var repo = RepositoryRoot();
        File.Copy(Path.Combine(repo, "release", "install-desktop-entry"), Path.Combine(bundle, "install-desktop-entry"));
        File.SetUnixFileMode(Path.Combine(bundle, "install-desktop-entry"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.CreateSymbolicLink(Path.Combine(bundle, "uninstall-desktop-entry"), "install-desktop-entry");
        File.Copy(Path.Combine(repo, "release", "scoopfall.desktop"), Path.Combine(bundle, "scoopfall.desktop"));
        var share = Path.Combine(_root, "share");
        var other = Path.Combine(share, "icons", "hicolor", "48x48", "apps", "other.png");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "another program's");

        var (code, output) = Run(Path.Combine(bundle, "install-desktop-entry"), _root, TimeSpan.FromSeconds(20), env: ("XDG_DATA_HOME", share));
        Assert.True(code == 0, output);
        var entry = File.ReadAllText(Path.Combine(share, "applications", "scoopfall.desktop"));
        Assert.Contains("Exec=\"" + bundle.Replace("$", "\\\\$", StringComparison.Ordinal) + "/scoopfall\"\n", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=scoopfall\n", entry, StringComparison.Ordinal);
        foreach (var size in sizes)
        {
            Assert.Equal("icon " + size, File.ReadAllText(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "scoopfall.png")));
        }

        (code, output) = Run(Path.Combine(bundle, "uninstall-desktop-entry"), _root, TimeSpan.FromSeconds(20), env: ("XDG_DATA_HOME", share));
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(share, "applications", "scoopfall.desktop")));
        Assert.Empty(Directory.GetFiles(share, "scoopfall*", SearchOption.AllDirectories));
        Assert.True(File.Exists(other));
    }

    /// <summary>The whole build, a minute or so and a full publish: only when SCOOPFALL_RELEASE=1 asks for it.</summary>
    [SkippableFact]
    public void TheBuildScriptMakesABundleThatRunsAndAnArchiveThatMatchesItsChecksum()
    {
        Skip.IfNot(Environment.GetEnvironmentVariable("SCOOPFALL_RELEASE") == "1", "SCOOPFALL_RELEASE=1 runs release/build end to end (a self-contained publish, about a minute); not set.");
        var repo = RepositoryRoot();
        var (code, output) = Run(Path.Combine(repo, "release", "build"), repo, TimeSpan.FromMinutes(10));
        Assert.True(code == 0, output);

        var version = Directory.GetFiles(Path.Combine(repo, "release", "out"), "scoopfall-*-linux-x64.tar.gz").Single();
        var name = Path.GetFileName(version)[..^".tar.gz".Length];
        var (checkCode, checkOutput) = Run("/usr/bin/sha256sum", Path.Combine(repo, "release", "out"), TimeSpan.FromMinutes(1), "-c", name + ".tar.gz.sha256");
        Assert.True(checkCode == 0, checkOutput);

        var bundle = Path.Combine(repo, "release", "out", name);
        foreach (var part in (string[])["scoopfall", "scoopfall.png", "icons/16x16/scoopfall.png", "icons/128x128/scoopfall.png", "scoopfall.desktop", "README.md", "LICENSE", "THIRD-PARTY-NOTICES.md", "install-desktop-entry", "uninstall-desktop-entry", "lib/Scoopfall", "lib/Assets/Resources"])
        {
            Assert.True(Path.Exists(Path.Combine(bundle, part)), $"the bundle lacks {part}");
        }

        // Game-only: neither the charts nor the plotting library and its native drawing code are shipped.
        Assert.DoesNotContain(
            Directory.GetFiles(bundle, "*", SearchOption.AllDirectories).Select(Path.GetFileName),
            static n => n!.Contains("ScottPlot", StringComparison.OrdinalIgnoreCase) || n.Contains("Skia", StringComparison.OrdinalIgnoreCase) || n.StartsWith("Scoopfall.Charts", StringComparison.Ordinal));

        var data = Path.Combine(_root, "data");
        var (runCode, runOutput) = Run(Path.Combine(bundle, "scoopfall"), _root, TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--levels", "1", "--data-dir", data);
        Assert.True(runCode == 0, runOutput);
        Assert.Contains("levels_completed=1", runOutput, StringComparison.Ordinal);

        // The report still runs from the bundle, with every table, and says where the charts come from.
        var report = Path.Combine(_root, "report");
        var (reportCode, reportOutput) = Run(Path.Combine(bundle, "scoopfall"), _root, TimeSpan.FromMinutes(5), "--report", report, "--seeds", "1");
        Assert.True(reportCode == 0, reportOutput);
        Assert.Contains("dotnet run --project src/Scoopfall -- --report DIR", reportOutput, StringComparison.Ordinal);
        Assert.Contains("dotnet run --project src/Scoopfall -- --report DIR", File.ReadAllText(Path.Combine(report, "report.md")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(report, "money.png")), "a report without the charts drew one");
    }

    private static (int Code, string Output) Run(string file, string folder, TimeSpan limit, params string[] args) => Run(file, folder, limit, null, args);

    private static (int Code, string Output) Run(string file, string folder, TimeSpan limit, (string Name, string Value)? env, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env is { } variable)
        {
            info.Environment[variable.Name] = variable.Value;
        }

        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return (-1, stdout + stderr.Result + $"\n(ended after {limit})");
        }

        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Scoopfall.slnx above {AppContext.BaseDirectory}");
    }
}
