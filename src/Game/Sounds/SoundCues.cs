using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Sounds;

/// <summary>
/// In the game scene: turns what happens in a level into sounds, from the same events the game itself runs on,
/// and keeps the music going while the scene lives. A cone that leaves the hand with no reason given is knocked
/// off before the finish line and jumps into the giant ice cream after it.
/// </summary>
public sealed class SoundCues : Component
{
    private readonly EventListener<AddConeEvent> _onCone;
    private readonly EventListener<AddCreamToConeEvent> _onCream;
    private readonly EventListener<AddSprinkleToConeEvent> _onFrosting;
    private readonly EventListener<AddCherryToConeEvent> _onCherry;
    private readonly EventListener<AddOreoToConeEvent> _onCookie;
    private readonly EventListener<AddOrangeToConeEvent> _onOrange;
    private readonly EventListener<AddCaramelToConeEvent> _onCaramel;
    private readonly EventListener<AddCandyToConeEvent> _onCandy;
    private readonly EventListener<UpgradeConeEvent> _onUpgrade;
    private readonly EventListener<ConePriceChangedEvent> _onPriceChanged;
    private readonly EventListener<FinishReachedEvent> _onFinish;
    private readonly EventListener<MoneyStackWipEvent> _onBill;
    private readonly EventListener<LevelLoadCompletedEvent> _onLevelLoaded;

    private bool _pastFinish;

    public SoundCues()
    {
        _onCone = OnCone;
        _onCream = static (_, _) => AudioSystem.Play(GameSounds.Cream);
        _onFrosting = static (_, _) => AudioSystem.Play(GameSounds.Frosting);
        _onCherry = static (_, _) => AudioSystem.Play(GameSounds.Cherry);
        _onCookie = static (_, _) => AudioSystem.Play(GameSounds.Cookie);
        _onOrange = static (_, _) => AudioSystem.Play(GameSounds.Orange);
        _onCaramel = static (_, _) => AudioSystem.Play(GameSounds.Caramel);
        _onCandy = static (_, _) => AudioSystem.Play(GameSounds.Candy);
        _onUpgrade = static (_, _) => AudioSystem.Play(GameSounds.Upgrade);
        _onPriceChanged = OnPriceChanged;
        _onFinish = (_, _) => _pastFinish = true;
        _onBill = static (_, _) => AudioSystem.Play(GameSounds.Bill);
        _onLevelLoaded = (_, _) => _pastFinish = false;
    }

    protected override void OnEnable()
    {
        EventBus<AddConeEvent>.AddListener(_onCone);
        EventBus<AddCreamToConeEvent>.AddListener(_onCream);
        EventBus<AddSprinkleToConeEvent>.AddListener(_onFrosting);
        EventBus<AddCherryToConeEvent>.AddListener(_onCherry);
        EventBus<AddOreoToConeEvent>.AddListener(_onCookie);
        EventBus<AddOrangeToConeEvent>.AddListener(_onOrange);
        EventBus<AddCaramelToConeEvent>.AddListener(_onCaramel);
        EventBus<AddCandyToConeEvent>.AddListener(_onCandy);
        EventBus<UpgradeConeEvent>.AddListener(_onUpgrade);
        EventBus<ConePriceChangedEvent>.AddListener(_onPriceChanged);
        EventBus<FinishReachedEvent>.AddListener(_onFinish);
        EventBus<MoneyStackWipEvent>.AddListener(_onBill);
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLevelLoaded);
        AudioSystem.PlayMusic();
    }

    protected override void OnDisable()
    {
        EventBus<AddConeEvent>.RemoveListener(_onCone);
        EventBus<AddCreamToConeEvent>.RemoveListener(_onCream);
        EventBus<AddSprinkleToConeEvent>.RemoveListener(_onFrosting);
        EventBus<AddCherryToConeEvent>.RemoveListener(_onCherry);
        EventBus<AddOreoToConeEvent>.RemoveListener(_onCookie);
        EventBus<AddOrangeToConeEvent>.RemoveListener(_onOrange);
        EventBus<AddCaramelToConeEvent>.RemoveListener(_onCaramel);
        EventBus<AddCandyToConeEvent>.RemoveListener(_onCandy);
        EventBus<UpgradeConeEvent>.RemoveListener(_onUpgrade);
        EventBus<ConePriceChangedEvent>.RemoveListener(_onPriceChanged);
        EventBus<FinishReachedEvent>.RemoveListener(_onFinish);
        EventBus<MoneyStackWipEvent>.RemoveListener(_onBill);
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLevelLoaded);
        AudioSystem.StopMusic();
    }

    private static void OnCone(object sender, AddConeEvent e)
    {
        // The cone a level starts with is announced on the player's first frame, before the run: no pick-up sound.
        if (sender is PlayerController { IsStarted: true })
        {
            AudioSystem.Play(GameSounds.ConePicked);
        }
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
