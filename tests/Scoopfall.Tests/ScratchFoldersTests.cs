/*
 * Builds folders named after a finished process, a running one and no process, then checks which
 * of them RemoveStale deletes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Scoopfall.Tests;

/// <summary>Temporary folders named after their process: those of a process that is gone are removed, the others kept.</summary>
public sealed class ScratchFoldersTests : IDisposable
{
    /// <summary>
    /// The random part keeps this test's folders apart from those of other runs, and lets Dispose
    /// find whatever is left by the prefix alone.
    /// </summary>
    private readonly string _prefix = "scoopfall-scratch-test-" + Guid.NewGuid().ToString("N")[..8] + "-";

    public void Dispose()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), _prefix + "*"))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheFoldersOfAProcessThatIsGoneAreRemovedAndOthersKept()
    {
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        // Until the process has ended its id still names a running one, and its folders would
        // rightly be kept.
        ended.WaitForExit();
        var gone = ended.Id.ToString(CultureInfo.InvariantCulture);
        var alive = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string[] removed = [_prefix + gone, _prefix + gone + "-a1b2c3"];
        // This test's own process is running, process 1 runs on a Unix system, and the last name
        // holds no process id.
        string[] kept = [_prefix + alive + "-d4e5f6", _prefix + "1", _prefix + "notapid"];
        foreach (var name in (string[])[.. removed, .. kept])
        {
            // The inner folder makes sure that a folder with something in it is removed too.
            Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), name, "data"));
        }

        ScratchFolders.RemoveStale(_prefix);

        Assert.All(removed, static name => Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), name)), name + " was left"));
        Assert.All(kept, static name => Assert.True(Directory.Exists(Path.Combine(Path.GetTempPath(), name)), name + " was removed"));
    }
}
