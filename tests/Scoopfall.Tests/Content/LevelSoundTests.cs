/*
 * Drives the bot through real levels and keeps two tallies side by side: the audio system's count
 * of plays per sound, and a count built here from game events. Listeners on the event bus turn
 * each event into an expected sound, using a little state about the finish line and the last level
 * completed where an event alone does not settle which sound is due. They must be in place before
 * the scene loads. The two tallies are compared only after the run has ended.
 */
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Input;
using Tinmarsh.Game.Sounds;
using Tinmarsh.Game.UI;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tests.Content;

/// <summary>The bot plays the first three shipped levels headless; every event a player should hear has played its sound, counted by the audio model.</summary>
public sealed class LevelSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 2);
    private readonly Dictionary<SoundId, int> _expected = [];
    /// <summary>
    /// Set on reaching the finish and cleared when a level has loaded, because the same price drop
    /// has a different sound on each side of the line.
    /// </summary>
    private bool _pastFinish;
    /// <summary>
    /// Index of the last completed level, counted from zero; -1 matches no level until the first
    /// completion.
    /// </summary>
    private int _lastCompleted = -1;

    public LevelSoundTests() => _host.SetScreenSize(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachEventOfThreeLevelsPlaysItsOwnSound()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        var completed = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, _) => completed++);
        ListenForWhatShouldBeHeard();
        _host.InputSource = new AutoplayPointer();
        SceneManager.LoadScene(0);

        // Three completions alone would stop too early: waiting for "Level 4" lets the third
        // level's closing sounds and the Continue press happen before the counts are compared.
        Assert.True(_host.RunUntil(() => completed == 3 && GameObject.FindFirstObjectOfType<RunProgressHud>()?.levelText.Text == "Level 4", 12000), "the bot did not play three levels and continue");

        Assert.All(AllSounds(), static id => Assert.NotEmpty(AudioSystem.NameOf(id)));
        foreach (var id in AllSounds())
        {
            // A sound with no expected entry counts as 0, so a sound played without its event
            // fails just as a missing one does.
            Assert.True(_expected.GetValueOrDefault(id) == AudioSystem.PlayedCountOf(id), $"'{AudioSystem.NameOf(id)}' played {AudioSystem.PlayedCountOf(id)} times for {_expected.GetValueOrDefault(id)} events");
        }

        // The run must have met the kinds the first levels hold, or the equalities above say little.
        foreach (var id in new[] { GameSounds.ConePicked, GameSounds.Cream, GameSounds.Sold, GameSounds.IntoIceCream, GameSounds.Bill, GameSounds.Confetti, GameSounds.Button })
        {
            Assert.True(AudioSystem.PlayedCountOf(id) > 0, $"no '{AudioSystem.NameOf(id)}' in three levels");
        }

        Assert.Equal(0, Log.ExceptionCount);
    }

    private static IEnumerable<SoundId> AllSounds()
    {
        // The upper bound is inclusive and Button's index sets it, so a sound with a higher index
        // would go unchecked.
        for (var i = 0; i <= GameSounds.Button.Index; i++)
        {
            yield return new SoundId(i);
        }
    }

    private void Expect(SoundId id) => _expected[id] = _expected.GetValueOrDefault(id) + 1;

    private void ListenForWhatShouldBeHeard()
    {
        EventBus<AddConeEvent>.AddListener((sender, _) =>
        {
            // Cones added before the run has started are expected to be silent.
            if (((PlayerController)sender).IsStarted)
            {
                Expect(GameSounds.ConePicked);
            }
        });
        EventBus<AddCreamToConeEvent>.AddListener((_, _) => Expect(GameSounds.Cream));
        EventBus<AddSprinkleToConeEvent>.AddListener((_, _) => Expect(GameSounds.Frosting));
        EventBus<AddCherryToConeEvent>.AddListener((_, _) => Expect(GameSounds.Cherry));
        EventBus<AddOreoToConeEvent>.AddListener((_, _) => Expect(GameSounds.Cookie));
        EventBus<AddOrangeToConeEvent>.AddListener((_, _) => Expect(GameSounds.Orange));
        EventBus<AddCaramelToConeEvent>.AddListener((_, _) => Expect(GameSounds.Caramel));
        EventBus<AddCandyToConeEvent>.AddListener((_, _) => Expect(GameSounds.Candy));
        EventBus<UpgradeConeEvent>.AddListener((_, _) => Expect(GameSounds.Upgrade));
        EventBus<FinishReachedEvent>.AddListener((_, _) => _pastFinish = true);
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => _pastFinish = false);
        EventBus<MoneyStackWipEvent>.AddListener((_, _) => Expect(GameSounds.Bill));
        EventBus<ConePriceChangedEvent>.AddListener((_, e) =>
        {
            if (e.DeltaPrice < 0)
            {
                // The order decides: a sale wins over an arm, and only a loss that is neither
                // depends on the finish line. A fall in price past the line expects IntoIceCream,
                // before it KnockedOff; a rise expects nothing here.
                Expect(e.IsSell ? GameSounds.Sold : e.IsArm ? GameSounds.ArmTook : _pastFinish ? GameSounds.IntoIceCream : GameSounds.KnockedOff);
            }
        });
        EventBus<LevelCompletedEvent>.AddListener((_, e) => _lastCompleted = e.LevelIndex);
        EventBus<LevelProgressAnimationDoneEvent>.AddListener((_, _) =>
        {
            // The third level (index 2) is the last of the first unlockable.
            if (_lastCompleted == 2)
            {
                Expect(GameSounds.Confetti);
            }
        });
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) =>
        {
            // Each level after the first is asked for by the Continue button.
            if (_expected.ContainsKey(GameSounds.Bill))
            {
                Expect(GameSounds.Button);
            }
        });
    }
}
