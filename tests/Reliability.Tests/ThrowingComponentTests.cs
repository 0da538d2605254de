namespace Scoopfall.Reliability.Tests;

/// <summary>
/// A component that throws in every frame, put into each real level by the hidden option
/// <c>--inject-throwing-component</c>: the frame loop logs every throw and goes on, the bot still finishes the
/// levels, the summary counts the exceptions, the exit status says something went wrong, and a replay of the run
/// is left next to the log.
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

        var log = File.ReadAllText(Path.Combine(_data, "log", "scoopfall.log"));
        Assert.Contains("InvalidOperationException in ThrowingComponent", log, StringComparison.Ordinal);
        Assert.True(summary.Long("money_total") > 0, summary.Line);

        // The input of the run lies next to the log as a replay, which plays the same run again, throws included.
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(_data, "log"), "crash-*.replay"));
        Assert.Contains($"saved as a replay at '{crash}'", log, StringComparison.Ordinal);
        using var replay = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", crash);
        Assert.True(replay.Stdout.Contains("ended as recorded", StringComparison.Ordinal), replay.ToString());
        Assert.Equal(1, replay.ExitCode);
        Assert.Equal(summary.Long("money_total"), replay.Summary!.Long("money_total"));
    }
}
