/*
 * Runs the game as a child process on replay files and judges it from outside, by exit code,
 * standard output, standard error and the summary. One theory plays the recordings found in the
 * folder that FindFolder locates above the test binaries. The other tests write a damaged replay
 * to the temp folder, start the game on it and expect a refusal, then delete the file in a finally
 * block. DamagedFiles supplies a function per row that spoils a sound 120-frame replay, and Frames
 * unpacks that replay's frames so a row can alter them and pack them again.
 */
using Scoopfall.Replays;

namespace Scoopfall.Reliability.Tests;

/// <summary>
/// The replays checked in under <c>tests/Replays</c> each play back headless to the figures their recorded run
/// printed. When the game changes on purpose, <c>tests/Replays/record-all</c> records them again.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives one row per file, holding the bare file name so that test names do not depend on where
    /// the repository lies. The ordinal sort keeps the rows in the same order on every machine.
    /// </summary>
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.replay").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>
    /// Found once, when the class is first used. If the search throws, the class fails to
    /// initialise and its tests fail with it.
    /// </summary>
    internal static string Folder { get; } = FindFolder();

    [Theory]
    [MemberData(nameof(Replays))]
    public void ACheckedInReplayEndsAsItsRecordedRunDid(string name)
    {
        var path = Path.Combine(Folder, name);
        using var game = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", path);
        // Logs the game's own verdict line, or the whole process result when it printed none, so a
        // failure can be read from the test output.
        output.WriteLine(game.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("replay:", StringComparison.Ordinal)) ?? game.ToString());
        // The message quotes the path just as it was passed on the command line, so the same
        // string must be used for both.
        Assert.True(game.Stdout.Contains($"replay: '{path}' ended as recorded", StringComparison.Ordinal), $"{name} did not replay to its recorded figures; if the game changed on purpose, run tests/Replays/record-all.\n{game}");
        // Rules out this one code and does not ask for 0: a replay of a run that threw can end as
        // recorded and still exit with 1, as ThrowingComponentTests shows.
        Assert.NotEqual(ReplayExit, game.ExitCode);
    }

    [Fact]
    public void ADamagedReplayIsRefusedWithOneMessageNamingTheFile()
    {
        var source = Path.Combine(Folder, "autoplay-level1-seed1.replay");
        // The damage goes into a copy under a fresh name, so the checked-in replay stays intact
        // and test runs side by side do not share a file.
        var copy = Path.Combine(Path.GetTempPath(), $"scoopfall-damaged-{Guid.NewGuid():N}.replay");
        var bytes = File.ReadAllBytes(source);
        // Flips a single bit of the fifth byte from the end. XOR with a non-zero mask is sure to
        // change the byte, and the file keeps its length.
        bytes[^5] ^= 0x40;
        File.WriteAllBytes(copy, bytes);
        try
        {
            using var game = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--replay", copy);
            Assert.Equal(2, game.ExitCode);
            var message = game.Stderr.Trim();
            // Trim has taken off the final line break, so one left inside would mean a second
            // line, such as a stack trace.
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

    /// <summary>The heap the program may use while it reads a damaged replay: far below what the files below declare.</summary>
    private const string HeapLimit = "0x8000000";

    /// <summary>
    /// Each row holds a name, the damage and a part of the expected message. Rows that change only
    /// Packed leave the header's 368 bytes standing, so header and content disagree. Rows that skip
    /// 11 bytes swap the first frame for another and keep the count at 120, so the message must
    /// blame frame 1.
    /// </summary>
    public static TheoryData<string, Func<RawReplay, RawReplay>, string> DamagedFiles => new()
    {
        { "a run stopped before its first frame", r => r.WithFrames([], 0), "its header declares 0 frames; a replay holds from 1 to 2147483647 frames" },
        { "a frame count of -1", r => r with { FrameCount = -1 }, "its header declares -1 frames" },
        { "frames declared 0x7FFFFFFF bytes long", r => r with { Length = int.MaxValue }, "its header declares 2147483647 bytes of frames for 120 frames" },
        { "half a billion frames of 1.5 GB", r => r with { FrameCount = 500_000_000, Length = 1_500_000_000, Packed = RawReplay.Deflate(new byte[1 << 20]) }, "its header declares 500000000 frames; a replay holds at most 268435456 bytes of frames" },
        { "a deflate bomb behind a short header", r => r with { Packed = RawReplay.Deflate([.. Frames(r), .. new byte[64 << 20]]) }, "its frames inflate to more than the 368 bytes its header declares" },
        { "a frame of 255 samples", r => r.WithFrames([.. RawReplay.Frame(1f / 60f, samples: 255), .. Frames(r).AsSpan(11)], 120), "frame 1 has 255 pointer samples; a frame has from 1 to 64" },
        { "frames cut short", r => r with { Packed = RawReplay.Deflate(Frames(r)[..^2]) }, "frame 120 is cut short" },
        { "a frame length that is not a number", r => r.WithFrames([.. RawReplay.Frame(float.NaN), .. Frames(r).AsSpan(11)], 120), "frame 1 lasts NaN s; a frame lasts from 0 to 0.333 s" },
        { "a negative frame length", r => r.WithFrames([.. RawReplay.Frame(-0.016f), .. Frames(r).AsSpan(11)], 120), "frame 1 lasts -0.016 s" },
        { "a window of 40000 pixels", r => r with { Width = 40000 }, "its header declares a window of 40000 × 960; a window is from 200 to 8192 pixels each way" },
        { "a frame rate beyond --fps", r => r with { Fps = 5000 }, "its header declares 5000 frames a second" },
        { "a start level beyond the content", r => r with { StartLevel = 99 }, "starts at level 99 (its header's start level), and the content has 12 levels" },
        { "the endless file /dev/zero", r => r, "is not a replay file" },
        { "no damage: 120 frames of a run cut short", r => r, "replay: " },
    };

    /// <summary>
    /// Each damaged file is refused with one message naming the file and the field, with status 2, within a heap of
    /// 128 MB (the program would fail with less room than what it was told to read); the last row, sound, plays.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AReplayThatDeclaresWhatNoRecordingHoldsIsRefusedNamingTheFieldInBoundedMemory(string name, Func<RawReplay, RawReplay> damage, string expected)
    {
        // The replay carries the hash of the resources beside the executable under test, so it
        // names the same content as the game that reads it.
        var hash = ContentHash.Of(Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath)!, "Assets", "Resources"));

        // The row's name steers the test here and at the "no damage" check below, so renaming
        // those rows changes what is tested. The /dev/zero row never calls its damage function.
        var path = name.Contains("/dev/zero", StringComparison.Ordinal) ? "/dev/zero" : Path.Combine(Path.GetTempPath(), $"scoopfall-damaged-{Guid.NewGuid():N}.replay");
        if (path != "/dev/zero")
        {
            damage(RawReplay.Of(hash, 120)).Save(path);
        }

        try
        {
            using var game = GameProcess.RunWith(TimeSpan.FromMinutes(1), new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = HeapLimit }, "--headless", "--replay", path);
            output.WriteLine($"{name}: exit {game.ExitCode}: {game.Stderr.Trim()}");
            // The sound row runs under the same heap limit, which shows that the limit alone does
            // not make the game refuse a replay.
            if (name.StartsWith("no damage", StringComparison.Ordinal))
            {
                Assert.True(game.ExitCode == 0 && game.Stdout.Contains(expected, StringComparison.Ordinal), game.ToString());
                return;
            }

            Assert.True(game.ExitCode == 2, $"{name}: {game}");
            var message = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(path, message, StringComparison.Ordinal);
            Assert.Contains(expected, message, StringComparison.Ordinal);
            // A bad start level must be blamed on the file's header, not on a command-line option
            // the user never gave.
            Assert.DoesNotContain("--level", message, StringComparison.Ordinal);
            Assert.Null(game.Summary);
        }
        finally
        {
            // Only a file this test wrote may be deleted, never the device.
            if (path != "/dev/zero")
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>The frames <see cref="RawReplay.Of"/> wrote, inflated again.</summary>
    private static byte[] Frames(RawReplay replay)
    {
        // The buffer takes its size from the header, and ReadExactly throws if the stream holds
        // less. Call it on the replay before its Length or Packed is changed, as the rows do.
        using var inflate = new System.IO.Compression.DeflateStream(new MemoryStream(replay.Packed), System.IO.Compression.CompressionMode.Decompress);
        var frames = new byte[replay.Length];
        inflate.ReadExactly(frames);
        return frames;
    }

    private const int ReplayExit = 5;

    private static string FindFolder()
    {
        // Climbs from the test binaries to the folder with the solution file, so it works at any
        // depth of build output. Past the drive's root Parent is null, which ends the loop and
        // leads to the throw.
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
