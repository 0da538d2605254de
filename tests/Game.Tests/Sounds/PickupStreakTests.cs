/*
 * Pins how pickups in quick succession raise the pitch of their sound, n steps giving 2^(n / 12).
 * Two tests feed times straight into PickupStreak; the third picks up cones in a GameWorld and
 * reads the pitch back from AudioSystem.
 */
using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Game.Sounds;

namespace Tinmarsh.Game.Tests.Sounds;

public sealed class PickupStreakTests
{
    /// <summary>
    /// The gap is measured from the previous pickup, not the first: 0.6 to 1.3 goes on, while 0.3
    /// to 1.01, a gap of 0.71, starts again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.3f, 0.6f, 1.3f }, new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 0f, 0.3f, 1.01f, 1.2f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 5f, 5f, 5.7f, 6.41f }, new[] { 0, 1, 2, 0 })]
    public void EachPickUpWithinTheWindowIsASemitoneHigherAndAPauseStartsAgain(float[] times, int[] steps)
    {
        var streak = new PickupStreak();
        for (var i = 0; i < times.Length; i++)
        {
            var pitch = streak.Next(times[i]);
            Assert.Equal(steps[i], streak.Steps);
            Assert.Equal(MathF.Pow(2f, steps[i] / 12f), pitch, 5);
        }
    }

    [Fact]
    public void AStreakClimbsOneOctaveAtMostAndALevelStartBeginsItAgain()
    {
        var streak = new PickupStreak();
        var pitch = 0f;
        for (var i = 0; i < 30; i++)
        {
            pitch = streak.Next(i * 0.1f);
        }

        Assert.Equal(PickupStreak.MostSteps, streak.Steps);
        Assert.Equal(2f, pitch, 5);
        streak.Reset();
        // 3.05 is only 0.15 after the last pickup at 2.9, so Reset, not a pause, brings the pitch
        // back to 1.
        Assert.Equal(1f, streak.Next(3.05f));
    }

    [Fact]
    public void ConesPickedInQuickSuccessionPlayHigherAndHigherAndAfterAPauseAtTheSoundsOwnPitch()
    {
        using var world = GameWorld.Create();
        new GameObject("Sound").AddComponent<SoundCues>();
        world.Press();

        var pitches = new List<float>();
        // Steps to wait after each cone: 6 are 0.1 seconds, and 60 are a full second, which ends
        // the streak before the fifth cone.
        foreach (var wait in new[] { 6, 6, 6, 60, 6 })
        {
            var played = AudioSystem.PlayedCountOf(GameSounds.ConePicked);
            world.SpawnCone(world.Player.handTransform.Position + new Vector3(0f, 0f, 0.1f));
            Assert.True(world.Host.RunUntil(() => AudioSystem.PlayedCountOf(GameSounds.ConePicked) > played, 5));
            pitches.Add(AudioSystem.LastPitchOf(GameSounds.ConePicked));
            world.Host.Step(wait);
        }

        float[] semitones = [0, 1, 2, 3, 0];
        Assert.Equal(semitones.Select(s => MathF.Pow(2f, s / 12f)), pitches, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }
}
