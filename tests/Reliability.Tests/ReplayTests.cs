/*
 * Runs the game as a separate process on replay files and judges it by its output and exit code.
 * The theory takes one case per file in the folder that FindFolder locates, and the second test
 * damages a temporary copy of one replay and expects a refusal.
 */
namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The replays checked in under <c>tests/Replays</c> each play back headless to the figures their recorded run
/// printed. When the game changes on purpose, <c>tests/Replays/record-all</c> records them again.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output)
{
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting gives the cases the same order whatever order the file system lists them
        // in.
        foreach (var file in Directory.GetFiles(Folder, "*.replay").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>
    /// Set once, when the type is initialised, and used by the data source and both tests.
    /// </summary>
    private static string Folder { get; } = FindFolder();

    [Theory]
    [MemberData(nameof(Replays))]
    public void ACheckedInReplayEndsAsItsRecordedRunDid(string name)
    {
        var path = Path.Combine(Folder, name);
        using var game = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", path);
        output.WriteLine(game.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("replay:", StringComparison.Ordinal)) ?? game.ToString());
        Assert.True(game.Stdout.Contains($"replay: '{path}' ended as recorded", StringComparison.Ordinal), $"{name} did not replay to its recorded figures; if the game changed on purpose, run tests/Replays/record-all.\n{game}");
        // The success message alone is not enough; the process must also not end with this exit
        // code.
        Assert.NotEqual(ReplayExit, game.ExitCode);
    }

    [Fact]
    public void ADamagedReplayIsRefusedWithOneMessageNamingTheFile()
    {
        var source = Path.Combine(Folder, "autoplay-level1-seed1.replay");
        var copy = Path.Combine(Path.GetTempPath(), $"scoopfall-damaged-{Guid.NewGuid():N}.replay");
        var bytes = File.ReadAllBytes(source);
        // Toggles one bit of the fifth byte from the end, so the length stays the same and only
        // the content differs. The checked-in file is read but not written.
        bytes[^5] ^= 0x40;
        File.WriteAllBytes(copy, bytes);
        try
        {
            using var game = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--replay", copy);
            Assert.Equal(2, game.ExitCode);
            var message = game.Stderr.Trim();
            // Trim has already removed the final line break, so a break found here means the
            // message spans more than one line.
            Assert.DoesNotContain('\n', message);
            Assert.Contains(copy, message, StringComparison.Ordinal);
            Assert.Contains("damaged", message, StringComparison.Ordinal);
            Assert.Null(game.Summary);
        }
        finally
        {
            File.Delete(copy);
        }
    }

    private const int ReplayExit = 5;

    /// <summary>
    /// Climbs from the test binaries' directory to the first one holding Scoopfall.slnx, so the
    /// tests do not depend on the working directory.
    /// </summary>
    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "Replays");
            }
        }

        throw new InvalidOperationException($"no Scoopfall.slnx above {AppContext.BaseDirectory}");
    }
}
