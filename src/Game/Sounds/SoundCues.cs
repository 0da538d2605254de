using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Sounds;

/// <summary>
/// In the game scene: turns what happens in a level into sounds, from the same events the game itself runs on,
/// and keeps the music going while the scene lives. A cone that leaves the hand with no reason given is knocked
/// off before the finish line and jumps into the giant ice cream after it. Cones picked up in quick succession
/// sound higher and higher (<see cref="Sounds.PickupStreak"/>).
/// </summary>
public sealed class SoundCues : Component
{
    private readonly EventSubscriptions _subscriptions;
    private readonly PickupStreak _pickupStreak = new();

    private bool _pastFinish;

    public SoundCues()
    {
        _subscriptions = new EventSubscriptions()
            .On<AddConeEvent>(OnCone)
            .On<AddCreamToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Cream))
            .On<AddSprinkleToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Frosting))
            .On<AddCherryToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Cherry))
            .On<AddOreoToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Cookie))
            .On<AddOrangeToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Orange))
            .On<AddCaramelToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Caramel))
            .On<AddCandyToConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Candy))
            .On<UpgradeConeEvent>(static (_, _) => AudioSystem.Play(GameSounds.Upgrade))
            .On<ConePriceChangedEvent>(OnPriceChanged)
            .On<FinishReachedEvent>((_, _) => _pastFinish = true)
            .On<MoneyStackWipEvent>(static (_, _) => AudioSystem.Play(GameSounds.Bill))
            .On<PerfectGateEvent>(static (_, _) => AudioSystem.Play(GameSounds.Perfect))
            .On<LevelLoadCompletedEvent>(OnLevelLoaded);
    }

    protected override void OnEnable()
    {
        _subscriptions.AddAll();
        AudioSystem.PlayMusic();
    }

    protected override void OnDisable()
    {
        _subscriptions.RemoveAll();
        AudioSystem.StopMusic();
    }

    /// <summary>The pick-up streak, whose pitch the next pick-up follows.</summary>
    public PickupStreak PickupStreak => _pickupStreak;

    private void OnCone(object sender, AddConeEvent e)
    {
        // The cone a level starts with is announced on the player's first frame, before the run: no pick-up sound.
        if (sender is PlayerController { IsStarted: true })
        {
            AudioSystem.Play(GameSounds.ConePicked, _pickupStreak.Next(Time.TimeSinceStart));
        }
    }

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _pastFinish = false;
        _pickupStreak.Reset();
    }

    private void OnPriceChanged(object sender, ConePriceChangedEvent e)
    {
        if (e.DeltaPrice >= 0)
        {
            return;
        }

        AudioSystem.Play(
            e.IsSell ? GameSounds.Sold
            : e.IsArm ? GameSounds.ArmTook
            : _pastFinish ? GameSounds.IntoIceCream
            : GameSounds.KnockedOff);
    }
}
