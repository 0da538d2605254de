/*
 * Runs the sample in this process through Program.Run, headless and played by the bot, then checks
 * the exit status, the output and the log. Play adds the shared arguments and returns the status
 * with the trimmed output. xUnit builds a new instance for each test, so _data starts empty every
 * time, while a second run inside one test finds what the first left there.
 */
using Tinmarsh.Engine.Hosting;

namespace TapGame.Tests;

/// <summary>The sample played headless by its bot, as a player's runs would go: figures, saved progress, one instance a folder.</summary>
public sealed class TapGameTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tapgame-test-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_bot_completes_levels_and_a_seed_repeats_its_figures()
    {
        var first = Play(_data, "--seed", "4");
        // A folder of its own, because progress saved in _data would start this run at a later
        // level.
        var again = Play(Directory.CreateTempSubdirectory("tapgame-test-").FullName, "--seed", "4");

        Assert.Equal(0, first.Status);
        Assert.Matches(@"^summary: levels_completed=[3-9] score=\d+ frames=1800$", first.Summary);
        Assert.Equal(first.Summary, again.Summary);
        Assert.NotEqual(first.Summary, Play(Directory.CreateTempSubdirectory("tapgame-test-").FullName, "--seed", "5").Summary);
    }

    [Fact]
    public void The_next_run_starts_after_the_last_level_completed()
    {
        Play(_data, "--frames", "700");
        var log = Path.Combine(_data, "log", "tapgame.log");
        var firstRun = File.ReadAllLines(log).Length;

        Play(_data, "--frames", "300");

        // Skipping the first run's lines relies on the second run appending to the same log.
        var loaded = File.ReadAllLines(log).Skip(firstRun).Where(static l => l.Contains("PrefabLevelLoader: Loading ", StringComparison.Ordinal)).ToList();
        Assert.EndsWith("Loading Dusk", Assert.Single(loaded), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_is_refused()
    {
        Assert.True(GameApp.TryOpen(new GameAppSettings { Name = "tapgame", DataDir = _data }, out var holder, out _));
        using (holder)
        {
            var (status, output) = Play(_data);

            // The holder lives in this process too, hence its own id in the message.
            Assert.Equal(4, status);
            Assert.Equal($"tapgame: the data folder '{_data}' is in use by process {Environment.ProcessId}.", output);
        }
    }

    private static (int Status, string Summary) Play(string data, params string[] more)
    {
        var output = new StringWriter();
        var status = Program.Run(["--headless", "--autoplay", "--data-dir", data, .. more], output);
        return (status, output.ToString().Trim());
    }
}
