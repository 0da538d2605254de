/*
 * Exercises FileLogSink against a real temporary folder: lines reaching the file at once, the
 * fallback while the file cannot be opened, and rotation by size. A last test checks that Log
 * itself survives a sink that throws. The first three drive a sink directly and read its files
 * back, while the last goes through the static Log with a headless host around it. xUnit builds a
 * new instance for each test case, so no two cases share a folder.
 */
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tests.Hosting;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-log-").FullName;

    /// <summary>
    /// Runs after the test body, when the sinks declared with using are already closed; recursive,
    /// because the tests leave files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Exception)]
    public void EveryLineIsInTheFileBeforeWriteReturnsSoThatAKilledProcessKeepsIt(LogLevel level)
    {
        using var sink = new FileLogSink(_folder);
        sink.Write(level, "Scoopfall: level 3 completed with 12 money (4 this run).");

        // Read by another handle while the sink stays open, as a look at the folder after a kill would.
        using var reader = new StreamReader(new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var text = reader.ReadToEnd();
        // Only the end is compared, so whatever prefix the sink writes for a level does not matter
        // here.
        Assert.EndsWith("Scoopfall: level 3 completed with 12 money (4 this run).\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void WhileTheFileCannotBeWrittenLinesGoToTheFallbackWithOneMessageAndTheFileIsTriedAgain()
    {
        // Something that is not a folder stands where the log folder belongs, as a stray file named "log" would.
        var logFolder = Path.Combine(_folder, "log");
        File.WriteAllText(logFolder, "not a folder");
        var fallback = new StringWriter();
        // With a zero interval the write that follows the removal of the obstacle tries the file
        // again at once, with no waiting in the test.
        using var sink = new FileLogSink(logFolder, fallback: fallback, retryInterval: TimeSpan.Zero);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Warning, "second");

        Assert.False(sink.IsWritingToFile);
        var lines = fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two writes give three lines: one error, then both entries. An error for each failed try
        // would make four.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith($"[error] Log: cannot write '{sink.Path}' (", lines[0], StringComparison.Ordinal);
        Assert.Equal(["[info] first", "[warning] second"], lines[1..]);

        File.Delete(logFolder);
        sink.Write(LogLevel.Info, "third");

        Assert.True(sink.IsWritingToFile);
        var text = File.ReadAllText(sink.Path);
        Assert.Contains("2 line(s) went to standard error meanwhile.\n", text, StringComparison.Ordinal);
        Assert.EndsWith("[info] third\n", text, StringComparison.Ordinal);
        // Still three, so neither the recovery notice nor "third" went to the fallback.
        Assert.Equal(3, fallback.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void TheFileRotatesAtItsSizeKeepingAFewOlderFilesOfBoundedSize()
    {
        const int max = 2000;
        using var sink = new FileLogSink(_folder, maxFileBytes: max);
        // Each line is at least 31 bytes with its line end, so 400 of them exceed 12,000 bytes:
        // more than four files of 2000 can hold, which forces the oldest to be dropped.
        for (var i = 0; i < 400; i++)
        {
            sink.Write(LogLevel.Info, $"line {i:D4} of the rotation test");
        }

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["game.log", "game.log.1", "game.log.2", "game.log.3"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_folder, f!)).Length, 0, max + 100));
        Assert.EndsWith("line 0399 of the rotation test\n", File.ReadAllText(sink.Path), StringComparison.Ordinal);
        var older = File.ReadAllText(sink.Path + ".1");
        var newest = File.ReadAllText(sink.Path);
        // If the last rotation fell between the last two lines, the current file holds only 0399
        // and 0398 ends the previous one, so both are searched.
        Assert.Contains("line 0398", older + newest, StringComparison.Ordinal);
    }

    [Fact]
    public void ASinkThatThrowsNeitherEscapesTheLogNorKeepsTheEntryFromTheOthers()
    {
        using var host = new Tinmarsh.Engine.Hosting.HeadlessHost(captureLog: false);
        var throwing = new ThrowingSink();
        var capture = new LogCapture();
        // Added before the capture, so that with sinks called in that order the exception comes
        // before the capture's turn.
        Log.AddSink(throwing);
        Log.AddSink(capture);

        Log.Error("reaches the capture");

        Assert.Equal(["reaches the capture"], capture.Messages(LogLevel.Error));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device.");
    }
}
