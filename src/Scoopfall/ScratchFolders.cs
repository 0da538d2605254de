using System.Diagnostics;
using System.Globalization;

namespace Scoopfall;

/// <summary>
/// Temporary folders named after the process that made them (a prefix, its process id, and anything after a
/// dash): one whose process is gone was left by a run that could not clean up (a SIGKILL, a power cut), and
/// nothing but the next run would remove it.
/// </summary>
internal static class ScratchFolders
{
    /// <summary>The folder name for this process: <paramref name="prefix"/> and its id.</summary>
    public static string Own(string prefix) => prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Removes the folders under the system's temporary folder named <paramref name="prefix"/>PID or <paramref name="prefix"/>PID-… whose process no longer runs.</summary>
    public static void RemoveStale(string prefix)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), prefix + "*"))
            {
                var rest = Path.GetFileName(dir)[prefix.Length..];
                var dash = rest.IndexOf('-', StringComparison.Ordinal);
                if (int.TryParse(dash < 0 ? rest : rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                    && pid != Environment.ProcessId && !IsRunning(pid))
                {
                    TryDelete(dir);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary folder cannot be listed; the system's cleaning of it is left to do this.
        }
    }

    /// <summary>Removes <paramref name="dir"/> and what it holds; one that cannot be is named on standard error.</summary>
    public static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Never made or already gone.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"scoopfall: the temporary folder '{dir}' could not be removed ({ex.Message}).");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
