/*
 * Checks which run is kept as a level's best, and when a kept run is ignored or forgotten. The
 * tests let the bot play level 1 through GameRunner.PlayTrial into a temporary data folder, then
 * read the kept file back with Kept. WriteKept plants a made-up best beforehand where a test needs
 * a rival. The comparisons rest on the bot earning the same money in the same time whenever the
 * options and seed are the same.
 */
using System.Numerics;
using Scoopfall.Replays;
using Tinmarsh.Game.Ghosts;

namespace Scoopfall.Tests.Replays;

public sealed class BestRunsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scoopfall-best-runs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The index counts from 0, so this is the file of the level that Options calls 1.
    /// </summary>
    private string KeptPath => BestRuns.PathOf(_data, 0);

    /// <summary>
    /// The bot's run of level 1 against a kept run a little better or worse than it: more money wins, and a tie goes
    /// to the faster. The finish's line says which, by how much.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, true, "New best! +$1")]
    [InlineData(1, 0f, false, "$1 behind your best")]
    [InlineData(0, 2f, true, "New best! 2.0 s faster")]
    [InlineData(0, -2f, false, "2.0 s behind your best")]
    [InlineData(0, 0f, false, "Level with your best")]
    public void ACompletionReplacesTheKeptRunWithMoreMoneyOrAsMuchInLessTime(int keptMoneyOver, float keptSecondsOver, bool replaced, string line)
    {
        var bot = PlayLevel1();
        // The offsets are added to the kept run, so their sign is turned round in the message: a
        // kept run with $1 less gives the new one "+$1", and one 2 s slower makes it "2.0 s
        // faster". The hash must be this program's own, or the kept run would be ignored.
        WriteKept(bot.Money + keptMoneyOver, bot.Seconds + keptSecondsOver, ContentHash.OfThisProgram());

        var lines = new List<string>();
        void Finished(string text) => lines.Add(text);
        GhostRace.Finished += Finished;
        try
        {
            GameRunner.PlayTrial(Options());
        }
        finally
        {
            GhostRace.Finished -= Finished;
        }

        var kept = Kept();
        Assert.Equal(replaced ? (bot.Money, bot.Seconds) : (bot.Money + keptMoneyOver, bot.Seconds + keptSecondsOver), (kept.Money, kept.Seconds));
        // The planted track has a single sample, while a played one has more. In the level case
        // money and seconds are equal either way, so the sample count alone shows which run is in
        // the file.
        Assert.Equal(replaced, kept.Count > 1);
        Assert.Equal([line], lines);
    }

    [Fact]
    public void AKeptRunOfOtherContentIsIgnoredWithOneLineAndTheNextCompletionReplacesIt()
    {
        // A million in one second would win any comparison with the bot's run, so finding the
        // bot's money in the file afterwards shows that the planted run was never compared.
        WriteKept(1_000_000, 1f, new string('0', 64));

        var trial = GameRunner.PlayTrial(Options());

        Assert.True(trial.Completed);
        var log = File.ReadAllLines(Directory.GetFiles(Path.Combine(_data, "log"))[0]);
        var line = Assert.Single(log, l => l.Contains("best run of level 1", StringComparison.Ordinal) && l.Contains("other content", StringComparison.Ordinal));
        Assert.Contains(KeptPath, line, StringComparison.Ordinal);
        Assert.DoesNotContain(log, l => l.Contains("Ghosts: level 1 is raced", StringComparison.Ordinal));
        Assert.Equal(trial.Money, Kept().Money);
    }

    [Fact]
    public void ResettingTheProgressForgetsTheBestRuns()
    {
        Assert.True(GameRunner.PlayTrial(Options()).Completed);
        Assert.True(File.Exists(KeptPath));

        // Five frames are too few to finish the level, so this run cannot write a new best in
        // place of the one removed.
        GameRunner.PlayTrial(Options() with { ResetProgress = true, Frames = 5 });

        Assert.False(File.Exists(KeptPath));
    }

    /// <summary>
    /// Finds the bot's figures by a real run, then removes the kept file and the log, so that the
    /// test starts as if nothing had been played.
    /// </summary>
    private (long Money, float Seconds) PlayLevel1()
    {
        var trial = GameRunner.PlayTrial(Options());
        Assert.True(trial.Completed);
        var kept = Kept();
        File.Delete(KeptPath);
        Directory.Delete(Path.Combine(_data, "log"), recursive: true);
        return (kept.Money, kept.Seconds);
    }

    private GameOptions Options() => new()
    {
        Headless = true,
        Autoplay = true,
        Trial = true,
        Level = 1,
        Levels = 1,
        Frames = OptionsParser.TrialFrameLimit,
        Seed = 1,
        DataDir = _data,
    };

    private GhostTrack Kept()
    {
        Assert.True(ReplayFile.TryLoad(KeptPath, out var replay, out var problem), problem);
        using (replay)
        {
            return replay!.Track!;
        }
    }

    /// <summary>A kept run of one frame and one sample, with the figures given.</summary>
    private void WriteKept(long money, float seconds, string contentHash)
    {
        byte[] frame = [1, .. BitConverter.GetBytes(1f / 60f), 1, 0];
        var track = new GhostTrack(0, money, seconds, [0f], [new Vector3(0f, 0.9f, 0f)], [1], 1);
        new ReplayFile(new ReplayHeader { Seed = 1, Fps = 60, Headless = true, StartLevel = 1, ContentHash = contentHash }, frame, 1, null, track).Save(KeptPath);
    }
}
