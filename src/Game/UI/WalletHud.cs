using System.Numerics;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Engine.UI;
using Tinmarsh.Game.Events;
using Tinmarsh.Game.Shop;
using Tinmarsh.Game.Sounds;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.UI;

/// <summary>
/// The wallet in the top-right corner, over the run and the panels alike. While the money stack counts, coins fly
/// from the stack's counter into it, each adding what the counter went up by since the coin before, with a sound
/// as it lands; once the level's completion has added the earnings to the wallet, the corner shows the saved total.
/// </summary>
public sealed class WalletHud : Component
{
    /// <summary>Seconds a coin takes from the stack to the wallet.</summary>
    public float flightTime = 0.55f;

    /// <summary>Seconds at least between two coins; what the counter gains meanwhile goes with the next.</summary>
    public float coinInterval = 0.09f;

    public TextLabel amount = null!;

    /// <summary>Where the coins land; it pops as each arrives.</summary>
    public RectTransform icon = null!;

    /// <summary>The coins, hidden until they fly; more coins than are ever in the air at once.</summary>
    public RectTransform[] coins = [];

    private const float FontSize = 46f;
    private const int DigitsAtFullSize = 5;

    private readonly EventListener<MoneyStackStartEvent> _onStackStart;
    private readonly EventListener<LevelCompletedEvent> _onCompleted;
    private readonly EventListener<LevelLoadCompletedEvent> _onLoaded;

    private Vector2[] _from = [];
    private float[] _age = [];
    private int[] _value = [];
    private int _inFlight;

    private MoneyStackCounter? _counter;
    private int _launched;
    private float _sinceLaunch;
    private bool _counting;
    private int _shown = -1;
    private int _walletVersion = -1;
    private float _pop;

    public WalletHud()
    {
        _onStackStart = OnStackStart;
        _onCompleted = OnLevelCompleted;
        _onLoaded = OnLevelLoaded;
    }

    /// <summary>The amount the corner shows now.</summary>
    public int Shown => _shown;

    /// <summary>Coins in the air now.</summary>
    public int CoinsInFlight => _inFlight;

    protected override void Awake()
    {
        _from = new Vector2[coins.Length];
        _age = new float[coins.Length];
        _value = new int[coins.Length];
        for (var i = 0; i < coins.Length; i++)
        {
            _age[i] = -1f;
            coins[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        EventBus<MoneyStackStartEvent>.AddListener(_onStackStart);
        EventBus<LevelCompletedEvent>.AddListener(_onCompleted);
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoaded);
    }

    protected override void OnDisable()
    {
        EventBus<MoneyStackStartEvent>.RemoveListener(_onStackStart);
        EventBus<LevelCompletedEvent>.RemoveListener(_onCompleted);
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLoaded);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (_counting)
        {
            Launch(dt);
        }

        Fly(dt);

        // Outside a count the corner follows the wallet itself: a purchase, a reset, the level's earnings saved.
        if (!_counting && _inFlight == 0 && Wallet.Version != _walletVersion)
        {
            _walletVersion = Wallet.Version;
            Show(Wallet.Total);
        }

        if (_pop > 0f)
        {
            _pop = MathF.Max(0f, _pop - (dt * 4f));
            var s = 1f + (0.3f * _pop);
            icon.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void OnStackStart(object sender, MoneyStackStartEvent e)
    {
        // The player sends it; the counter rides on its hand.
        _counter = (sender as Component)?.GetComponentInChildren<MoneyStackCounter>(includeInactive: true);
        _counting = _counter is not null;
        _launched = 0;
        _sinceLaunch = coinInterval;
        _walletVersion = Wallet.Version;
        Show(Wallet.Total);
    }

    // The earnings are in the wallet now; the coins still in the air land, and then the corner shows the total.
    private void OnLevelCompleted(object sender, LevelCompletedEvent e) => _counting = false;

    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _counting = false;
        _counter = null;
        for (var i = 0; i < coins.Length; i++)
        {
            _age[i] = -1f;
            coins[i].GameObject.SetActive(false);
        }

        _inFlight = 0;
        _walletVersion = -1;
    }

    private void Launch(float dt)
    {
        _sinceLaunch += dt;
        if (!_counter.Exists())
        {
            _counting = false;
            return;
        }

        var gained = _counter.Shown - _launched;
        if (gained <= 0 || _sinceLaunch < coinInterval)
        {
            return;
        }

        var slot = Array.IndexOf(_age, -1f);
        if (slot < 0)
        {
            return;
        }

        var canvas = amount.RectTransform.Canvas;
        var camera = Camera.Main;
        if (canvas is null || camera is null)
        {
            return;
        }

        var scale = canvas.ScaleFactor;
        var at = camera.WorldToScreenPoint(_counter.amount.Transform.Position);
        _from[slot] = at.Z > 0f ? new Vector2(at.X, at.Y) / scale : icon.ScreenPivot / scale;
        _age[slot] = 0f;
        _value[slot] = gained;
        _launched += gained;
        _sinceLaunch = 0f;
        _inFlight++;
        coins[slot].GameObject.SetActive(true);
        coins[slot].AnchoredPosition = _from[slot];
    }

    private void Fly(float dt)
    {
        if (_inFlight == 0)
        {
            return;
        }

        var canvas = amount.RectTransform.Canvas;
        var to = canvas is null ? Vector2.Zero : icon.ScreenPivot / canvas.ScaleFactor;
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] < 0f)
            {
                continue;
            }

            _age[i] += dt;
            var t = Math.Clamp(_age[i] / flightTime, 0f, 1f);
            if (t >= 1f)
            {
                _age[i] = -1f;
                _inFlight--;
                coins[i].GameObject.SetActive(false);
                Show(_shown + _value[i]);
                _pop = 1f;
                AudioSystem.Play(GameSounds.Coin);
                continue;
            }

            // Up first, then across into the wallet, speeding up as it goes; the arc stays below the wallet, on screen.
            var eased = t * t;
            var from = _from[i];
            var control = new Vector2(from.X + ((to.X - from.X) * 0.2f), to.Y + 120f);
            var u = 1f - eased;
            coins[i].AnchoredPosition = (u * u * from) + (2f * u * eased * control) + (eased * eased * to);
            var size = 1f - (0.35f * eased);
            coins[i].Transform.LocalScale = new Vector3(size, size, 1f);
        }
    }

    private void Show(int value)
    {
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        amount.SetNumber(value);
        var digits = value < 10 ? 1 : (int)MathF.Floor(MathF.Log10(value)) + 1;
        amount.FontSize = digits <= DigitsAtFullSize ? FontSize : FontSize * DigitsAtFullSize / digits;
    }
}
