/*
 * Plays level 4 twice with the same seed, from its beginning and from distance 60, and compares
 * time and cones collected.
 */
namespace Scoopfall.Tests;

public sealed class StartDistanceTests
{
    [Fact]
    public void ALevelStartedFurtherAlongSkipsWhatLiesBehindAndEndsSooner()
    {
        var data = Directory.CreateTempSubdirectory("scoopfall-start-distance-").FullName;
        try
        {
            var options = new GameOptions { Headless = true, Autoplay = true, Trial = true, Level = 4, Levels = 1, Frames = OptionsParser.TrialFrameLimit, Seed = 1, DataDir = data };
            var whole = GameRunner.PlayTrial(options);
            var late = GameRunner.PlayTrial(options with { StartDistance = 60f });

            Assert.True(whole.Completed && late.Completed);

            // Level 4 places 10 loose cones before distance 60 and 5 after it.
            Assert.True(late.Seconds < whole.Seconds - 5, $"{late.Seconds} s from 60 against {whole.Seconds} s from the start");
            Assert.InRange(late.Collected, 0, 5);
            // The whole run must collect more than the five cones that lie after 60, or the limit
            // on the late run would prove nothing about the start distance.
            Assert.True(whole.Collected > 5);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
