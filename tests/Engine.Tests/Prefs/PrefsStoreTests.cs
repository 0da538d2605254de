/*
 * Checks that prefs survive restarts, damaged files and failing disks, using real files in a
 * temporary folder. xUnit builds a new instance for each case, so each one gets its own host and
 * folder. A typical test changes values through the static PlayerPrefs or a PrefsStore, lets Save,
 * a host step or the host's disposal write them, and then opens a separate store on the same
 * folder. That second store has only the file to go by, so it proves what reached the disk and not
 * what memory still holds. Warnings are read from the host's log capture.
 */
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Engine.Tests.Prefs;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The random part keeps cases and parallel runs out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "scoopfall-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsStoreTests() => Directory.CreateDirectory(_dir);

    private string PrefsFile => Path.Combine(_dir, PrefsStore.FileName);

    public void Dispose()
    {
        // The host goes first because its disposal can still write prefs, which needs the folder
        // to be there.
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x80000000u)] // -0
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // largest finite
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0x7FC00000u)] // NaN
    [InlineData(0x7FC0BEEFu)] // NaN with a payload
    [InlineData(0x4B189680u)] // 1e7
    public void FloatsReadBackBitForBitInANewStore(uint bits)
    {
        var value = BitConverter.UInt32BitsToSingle(bits);
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetFloat("f", value);
        PlayerPrefs.Save();

        var reopened = PrefsStore.Open(_dir, DiskFileSystem.Instance);

        Assert.True(reopened.TryGet("f", PrefKind.Float, out var read));
        // Compared as bits because float equality takes -0 for 0 and cannot tell one NaN payload
        // from another.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(read.Float));
    }

    [Fact]
    public void ValuesWrittenAtTheEndOfAFrameReadBackAfterARestartWithOneTypePerKey()
    {
        PlayerPrefs.Open(_dir);
        PlayerPrefs.SetInt("level", 7);
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetString("name", "Zoë \"the\" scoop\n🍦");
        PlayerPrefs.SetString("", "empty key");
        // The same key is set under two types before any write; the later string must replace the
        // int, not sit beside it.
        PlayerPrefs.SetInt("switch", 3);
        PlayerPrefs.SetString("switch", "now text");
        PlayerPrefs.SetFloat("gone", 1f);
        PlayerPrefs.DeleteKey("gone");
        // Setting and deleting change only memory; the step below is what writes the file.
        Assert.False(File.Exists(PrefsFile));

        _host.Step();
        Assert.True(File.Exists(PrefsFile));

        // A second host plays the restart: opening the same folder under it has to bring the
        // values back from the file.
        using (new HeadlessHost())
        {
            PlayerPrefs.Open(_dir);
            Assert.Equal((7, int.MinValue), (PlayerPrefs.GetInt("level"), PlayerPrefs.GetInt("min")));
            Assert.Equal(("Zoë \"the\" scoop\n🍦", "empty key"), (PlayerPrefs.GetString("name"), PlayerPrefs.GetString("")));
            // The fallback of -1 shows that the int 3 is gone: asking for the key as an int finds
            // nothing of that type.
            Assert.Equal(("now text", -1), (PlayerPrefs.GetString("switch"), PlayerPrefs.GetInt("switch", -1)));
            Assert.False(PlayerPrefs.HasKey("gone"));

            // No step follows, so only the host's disposal at the end of this block can write the
            // deletion.
            PlayerPrefs.DeleteAll();
        }

        // The deletion was written at quit.
        Assert.Equal(0, PrefsStore.Open(_dir, DiskFileSystem.Instance).Count);
    }

    [Fact]
    public void OnlyFramesThatChangeSomethingWriteTheFile()
    {
        var fs = new FaultyFileSystem();
        PlayerPrefs.Open(_dir, fs);
        // Three frames with nothing set must not create a file even once.
        _host.Step(3);
        Assert.Equal(0, fs.Creates);

        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        // Both sets share the first frame's write, and the two frames after it add none. Setting
        // "a" to 1 again below is no change either, so the count stays at 1.
        _host.Step(3);
        PlayerPrefs.SetInt("a", 1);
        _host.Step();
        Assert.Equal(1, fs.Creates);

        // The number is equal but the type goes from int to float, which counts as a change and
        // brings the second write.
        PlayerPrefs.SetFloat("a", 1f);
        _host.Step();
        Assert.Equal(2, fs.Creates);
    }

    [Theory]
    [InlineData(SaveStep.Write, false)]
    [InlineData(SaveStep.Write, true)]
    [InlineData(SaveStep.Flush, false)]
    [InlineData(SaveStep.Flush, true)]
    [InlineData(SaveStep.Rename, false)]
    [InlineData(SaveStep.Rename, true)]
    [InlineData(SaveStep.FlushFolder, false)]
    [InlineData(SaveStep.FlushFolder, true)]
    public void AFailingSaveStepLeavesExactlyTheOldOrTheNewContents(SaveStep step, bool failsAlways)
    {
        var fs = new FaultyFileSystem();
        var store = PrefsStore.Open(_dir, fs);
        store.Set("score", PrefValue.Of(10));
        store.Set("name", PrefValue.Of("old"));
        Assert.True(store.Save());

        store.Set("score", PrefValue.Of(20));
        store.Set("volume", PrefValue.Of(0.25f));
        // The fault is armed only after a good save, so there are old contents on disk (score 10,
        // two keys) for a failure to preserve.
        fs.FailingStep = step;
        fs.FailuresLeft = failsAlways ? int.MaxValue : 1;
        var firstSave = store.Save();
        var secondSave = store.Save();

        // Until the rename, a failure leaves the old file; the folder flush comes after it and cannot undo it.
        var renamed = step == SaveStep.FlushFolder;
        // For a write that fails once the pair is (false, true), for one that always fails (false,
        // false), and for the folder flush (true, true) in both cases.
        Assert.Equal((renamed, renamed || !failsAlways), (firstSave, secondSave));
        var expectNew = renamed || !failsAlways;
        var reread = PrefsStore.Open(_dir, DiskFileSystem.Instance);
        Assert.True(reread.TryGet("score", PrefKind.Int, out var score));
        Assert.Equal(expectNew ? 20 : 10, score.Int);
        Assert.Equal(expectNew, reread.HasKey("volume"));
        // The new contents are score, name and volume; the old ones lack volume.
        Assert.Equal(expectNew ? 3 : 2, reread.Count);
        // No temporary file may stay behind, whether the saves failed or not.
        Assert.Equal([PrefsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // One warning per streak of failures, not one per attempt.
        Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
        // A store whose values have not reached the file must stay dirty, or no later save would
        // know to write them.
        Assert.Equal(!expectNew, store.IsDirty);
    }

    public static TheoryData<string, byte[]> BadFiles
    {
        get
        {
            // The text is 75 bytes long, so the truncated row keeps 37 and ends just after the
            // opening brace of "floats". The "level" entry is complete by then, as in other rows
            // with a good entry ahead of the fault, which lets the test show that values already
            // read are dropped as well.
            var good = System.Text.Encoding.UTF8.GetBytes("""{ "ints": { "level": 3 }, "floats": { "v": 0.5 }, "strings": { "n": "x" } }""");
            return new()
            {
                { "truncated", good[..(good.Length / 2)] },
                { "empty", [] },
                { "zero-filled", new byte[4096] },
                { "garbage", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0x00, 0x13] },
                { "top level not an object", "[1, 2, 3]"u8.ToArray() },
                { "section of the wrong kind", """{ "floats": [0.5] }"""u8.ToArray() },
                { "unknown section", """{ "bools": { "a": true } }"""u8.ToArray() },
                { "one key under two types", """{ "ints": { "a": 1 }, "strings": { "a": "x" } }"""u8.ToArray() },
                { "a key twice after a good entry", """{ "ints": { "level": 4, "a": 1, "a": 2 } }"""u8.ToArray() },
                { "an unknown section after a good one", """{ "ints": { "level": 4 }, "bools": { "a": true } }"""u8.ToArray() },
                { "a section of the wrong kind after a good one", """{ "ints": { "level": 4 }, "strings": 7 }"""u8.ToArray() },
                { "cut off after a good entry", """{ "ints": { "level": 4, "a": """u8.ToArray() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsMovedAsideWithOneWarningAndTheStoreStartsEmpty(string kind, byte[] contents)
    {
        File.WriteAllBytes(PrefsFile, contents);

        PlayerPrefs.Open(_dir);

        Assert.False(PlayerPrefs.HasKey("level"), kind);
        var warnings = _host.LogCapture.Messages(LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("could not be read", warnings[0], StringComparison.Ordinal);
        Assert.False(File.Exists(PrefsFile));
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
        Assert.Contains(aside, warnings[0], StringComparison.Ordinal);
        // The bytes moved aside must be the ones found, so that a player's damaged file can still
        // be examined or repaired.
        Assert.Equal(contents, File.ReadAllBytes(aside));

        // After the move the store must still work: a new value is saved under the normal name and
        // read back.
        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.Save();
        Assert.True(PrefsStore.Open(_dir, DiskFileSystem.Instance).HasKey("level"));
    }

    [Fact]
    public void APipeWhereTheFileBelongsIsMovedAsideInsteadOfHoldingTheGameAtItsOpen()
    {
        // Needs the mkfifo command, so a Unix system. Waiting for it to exit makes sure the pipe
        // exists before the open.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsFile))
        {
            mkfifo.WaitForExit();
        }

        // Opening a pipe to read can block until a writer appears, and none ever does here. The
        // separate thread turns such a hang into a failed Join, and as a background thread it
        // cannot keep the test process alive.
        var open = new Thread(() => PlayerPrefs.Open(_dir)) { IsBackground = true };
        open.Start();

        Assert.True(open.Join(TimeSpan.FromSeconds(30)), "opening the prefs waited on the pipe");
        var warning = Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
        Assert.Contains("could not be read", warning, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(_dir, PrefsStore.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("a link to an endless device")]
    [InlineData("well-formed but larger than the game ever writes")]
    public void AFileTooLargeToBePrefsIsReadNoFurtherThanTheLimitAndMovedAside(string kind)
    {
        // The case text picks the setup, so a reworded row for the link must still begin with "a
        // link".
        if (kind.StartsWith("a link", StringComparison.Ordinal))
        {
            // This device never reaches an end, so a read without a limit would not finish.
            File.CreateSymbolicLink(PrefsFile, "/dev/zero");
        }
        else
        {
            // The padding alone is MaxFileBytes characters, so the JSON around it takes the file
            // over the limit. The text is well formed, which leaves size as the only ground for
            // refusing it.
            File.WriteAllText(PrefsFile, "{ \"ints\": { \"level\": 4 }, \"strings\": { \"pad\": \"" + new string('x', PrefsStore.MaxFileBytes) + "\" } }");
        }

        PlayerPrefs.Open(_dir);

        Assert.False(PlayerPrefs.HasKey("level"), kind);
        var warning = Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
        Assert.Contains("could not be read (it holds more than 4 MB", warning, StringComparison.Ordinal);
        // File.Exists looks through a link to its target, while LinkTarget looks at the link
        // itself; neither may find anything at the old name.
        Assert.False(File.Exists(PrefsFile) || new FileInfo(PrefsFile).LinkTarget is not null);
        Assert.Single(Directory.GetFileSystemEntries(_dir, PrefsStore.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("""{ "ints": { "level": 4, "wallet": 99999999999999 }, "strings": { "n": "x" } }""", "\"wallet\" in \"ints\" holds the number 99999999999999")]
    [InlineData("""{ "ints": { "wallet": -3000000000, "level": 4 }, "strings": { "n": "x" } }""", "\"wallet\" in \"ints\" holds the number -3000000000")]
    [InlineData("""{ "ints": { "level": 4, "wallet": "lots" }, "strings": { "n": "x" } }""", "\"wallet\" in \"ints\" holds text")]
    [InlineData("""{ "ints": { "level": 4, "wallet": 1.5 }, "strings": { "n": "x" } }""", "\"wallet\" in \"ints\" holds the number 1.5")]
    [InlineData("""{ "ints": { "level": 4 }, "floats": { "wallet": true }, "strings": { "n": "x" } }""", "\"wallet\" in \"floats\" holds the value true")]
    public void AValueThatDoesNotFitIsLeftOutWithOneWarningAndEveryOtherValueIsKept(string text, string named)
    {
        var contents = System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(PrefsFile, contents);

        PlayerPrefs.Open(_dir);

        // Unlike a file that cannot be parsed, one bad entry costs only itself. The second row
        // puts "wallet" ahead of "level", so values after the bad one must be kept too. Its
        // -3000000000 lies below the int minimum of -2147483648.
        Assert.Equal((4, "x", false), (PlayerPrefs.GetInt("level"), PlayerPrefs.GetString("n"), PlayerPrefs.HasKey("wallet")));
        var warning = Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
        Assert.Contains(named, warning, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllBytes(aside));

        // The next flush writes the file without the value, so the next start is quiet and has no new copy.
        _host.Step();
        using (new HeadlessHost())
        {
            PlayerPrefs.Open(_dir);
            Assert.Equal((4, false), (PlayerPrefs.GetInt("level"), PlayerPrefs.HasKey("wallet")));
        }

        Assert.Single(Directory.GetFiles(_dir, PrefsStore.FileName + ".corrupt-*"));
        Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreWithoutWarningsAndValuesSetBeforeOpeningAreKept()
    {
        PlayerPrefs.SetInt("early", 5);

        // The test does not create this folder, so it must come into being along with the file.
        // The early value has to count as unsaved after the open, since the step below writes it
        // without another set.
        PlayerPrefs.Open(Path.Combine(_dir, "fresh"));

        Assert.Equal(5, PlayerPrefs.GetInt("early"));
        Assert.Empty(_host.LogCapture.Messages(LogLevel.Warning));
        _host.Step();
        Assert.True(File.Exists(Path.Combine(_dir, "fresh", PrefsStore.FileName)));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        // EF BB BF is the UTF-8 byte order mark; it must neither spoil the parse nor cause a
        // warning.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. """{ "ints": { "level": 4 } }"""u8]);

        PlayerPrefs.Open(_dir);

        Assert.Equal(4, PlayerPrefs.GetInt("level"));
        Assert.Empty(_host.LogCapture.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".tmp-1-0")]
    public void ALinkPlantedAtATemporaryNameIsNeverWrittenThrough(string suffix)
    {
        var target = Path.Combine(_dir, "target.txt");
        File.WriteAllText(target, "keep");
        // A save that opened this name and followed the link would overwrite target.txt.
        File.CreateSymbolicLink(PrefsFile + suffix, target);
        PlayerPrefs.Open(_dir);

        PlayerPrefs.SetInt("level", 2);
        _host.Step();

        Assert.Equal("keep", File.ReadAllText(target));
        // The fallback of -1 makes a missing key fail the comparison.
        Assert.Equal(2, PrefsStore.Open(_dir, DiskFileSystem.Instance).TryGet("level", PrefKind.Int, out var level) ? level.Int : -1);
    }

    [Fact]
    public void AfterAFailedSaveTheValuesReachTheFileOnceTheDiskAllowsWithoutAnotherChange()
    {
        var fs = new FaultyFileSystem { FailingStep = SaveStep.Write, FailuresLeft = int.MaxValue };
        PlayerPrefs.Open(_dir, fs);
        PlayerPrefs.SetInt("level", 5);
        // Long enough for several retries, all failing, which must still add up to one warning.
        _host.Step(PrefsStore.RetryFrames * 3);
        Assert.False(File.Exists(PrefsFile));

        // With no failures left the step works again, although FailingStep is still set.
        // RetryFrames more frames must be enough for a retry, with no new value set.
        fs.FailuresLeft = 0;
        _host.Step(PrefsStore.RetryFrames);

        Assert.True(PrefsStore.Open(_dir, DiskFileSystem.Instance).HasKey("level"));
        Assert.Single(_host.LogCapture.Messages(LogLevel.Warning));
        Assert.Single(_host.LogCapture.Messages(LogLevel.Info), m => m.Contains("written again", StringComparison.Ordinal));
    }
}
