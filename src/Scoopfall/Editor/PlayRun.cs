using System.Diagnostics;
using System.Globalization;

namespace Scoopfall.Editor;

/// <summary>
/// P in the editor: the game, in a window of its own, playing the level as the editor holds it (saved or not) from
/// a distance along the track. It plays from a copy of the Assets folder and in a data folder of its own, so
/// neither the files being edited nor the designer's saved progress are touched; Escape in the game ends it and
/// the editor carries on where it was.
/// </summary>
internal sealed class PlayRun : IDisposable
{
    /// <summary>The copies' folders: this prefix, the editor's process id, a dash and a random part.</summary>
    public const string FolderPrefix = "scoopfall-play-";

    private readonly Process _process;
    private readonly string _folder;

    private PlayRun(Process process, string folder)
    {
        _process = process;
        _folder = folder;
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public static PlayRun Start(string assetsDir, string layoutPath, string layoutText, int level, float distance, int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory(ScratchFolders.Own(FolderPrefix) + "-").FullName;
        var assets = Path.Combine(folder, "Assets");
        Copy(assetsDir, assets);
        var resources = Path.GetRelativePath(assetsDir, layoutPath);
        File.WriteAllText(Path.Combine(assets, resources), layoutText);

        var host = Environment.ProcessPath ?? "dotnet";
        // The game watches its standard input, a pipe only this process holds: when the editor ends, however it ends,
        // the system closes the pipe and the game ends too (its copy is removed by the next editor's start).
        var info = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardInput = true };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet Scoopfall.dll": the game is started the same way.
            info.ArgumentList.Add(typeof(PlayRun).Assembly.Location);
        }

        var c = CultureInfo.InvariantCulture;
        foreach (var arg in (string[])["--assets", assets, "--level", level.ToString(c), "--start-distance", distance.ToString(c),
            "--data-dir", Path.Combine(folder, "data"), "--width", width.ToString(c), "--height", height.ToString(c), "--exit-with-parent"])
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            return new PlayRun(Process.Start(info) ?? throw new IOException("the game could not be started"), folder);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Removes the copies that editors which are gone left behind (a SIGKILL while the game played).</summary>
    public static void RemoveStale() => ScratchFolders.RemoveStale(FolderPrefix);

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(2000);
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A temporary copy; the system's temporary folder is cleaned in time.
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
