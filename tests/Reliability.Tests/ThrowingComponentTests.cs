namespace Scoopfall.Reliability.Tests;

/// <summary>
/// A component that throws in every frame, put into each real level by the hidden option
/// <c>--inject-throwing-component</c>: the frame loop logs every throw and goes on, the bot still finishes the
/// levels, the summary counts the exceptions and the exit status says something went wrong.
/// </summary>
public sealed class ThrowingComponentTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-throwing-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void ALevelWithAComponentThatThrowsEveryFrameIsStillCompletedAndTheRunExitsWith1()
    {
        using var game = GameProcess.Run(
            TimeSpan.FromMinutes(3),
            "--headless", "--autoplay", "--levels", "2", "--seed", "4", "--data-dir", _data, "--inject-throwing-component");
        var summary = game.Summary;
        Assert.True(summary is not null, $"no summary line: {game}");
        output.WriteLine(summary.Line);

        Assert.Equal(2, summary.Long("levels_completed"));
        Assert.Equal(1, game.ExitCode);

        // One throw per frame from the first level on, each counted; the frames before the first level are few.
        var frames = summary.Long("frames");
        var exceptions = summary.Long("exceptions");
        Assert.InRange(exceptions, frames / 2, frames);

        // The log folder also holds the crash replay of the run; the log is the one file of its own kind.
        var log = File.ReadAllText(Directory.GetFiles(Path.Combine(_data, "log"), "*.log").Single());
        Assert.Contains("InvalidOperationException in ThrowingComponent", log, StringComparison.Ordinal);
        Assert.True(summary.Long("money_total") > 0, summary.Line);
    }
}
