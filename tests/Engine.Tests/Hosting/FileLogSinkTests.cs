using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Tests.Hosting;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scoopfall-log-").FullName;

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
        Assert.EndsWith("Scoopfall: level 3 completed with 12 money (4 this run).\n", text, StringComparison.Ordinal);
    }
}
