using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Events;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall.Tools;

/// <summary>
/// Counts what happens in the level in play, for a trial run: cones collected, lost, sold and handed over, the
/// money, and which placed pieces the player touched. Follows the level flow over the event bus; made once the
/// modules are up. Each completed load starts a fresh count.
/// </summary>
internal sealed class LevelTally
{
    private readonly EventListener<LevelLoadCompletedEvent> _onLoaded;
    private readonly EventListener<LevelCompletedEvent> _onCompleted;
    private readonly EventListener<AddConeEvent> _onCone;
    private readonly EventListener<ConePriceChangedEvent> _onPrice;
    private readonly List<(PlacedPiece Mark, PieceProbe Probe)> _pieces = [];
    private readonly List<float> _lostAt = [];
    // One fixed step: the contact and the cones it knocks off fall in the same trigger pass.
    private const float ContactWindow = 0.021f;

    private PlayerController? _player;
    private int _levelIndex = -1;
    private float _startTime;
    private float _endTime = -1f;
    private bool _completed;
    private int _collected;
    private int _lost;
    private int _sold;
    private int _customers;
    private int _money;

    public LevelTally()
    {
        _onLoaded = OnLoaded;
        _onCompleted = OnCompleted;
        _onCone = OnCone;
        _onPrice = OnPrice;
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoaded);
        EventBus<LevelCompletedEvent>.AddListener(_onCompleted);
        EventBus<AddConeEvent>.AddListener(_onCone);
        EventBus<ConePriceChangedEvent>.AddListener(_onPrice);
    }

    /// <summary>The count of the level loaded last, as far as it got.</summary>
    public TrialResult Result(int seed)
    {
        var kinds = new Dictionary<PlacementKind, (int Met, int Placed)>();
        var unreached = new List<(int, int)>();
        foreach (var (mark, probe) in _pieces)
        {
            var (met, placed) = kinds.GetValueOrDefault(mark.kind);
            var reached = probe.Reached || (mark.kind == PlacementKind.Cone && mark.GetComponent<ConeBehaviour>() is { Picked: true });
            kinds[mark.kind] = (met + (reached ? 1 : 0), placed + 1);
            if (!reached)
            {
                unreached.Add((mark.placement, mark.inRow));
            }
        }

        var lostBy = new Dictionary<int, int>();
        foreach (var t in _lostAt)
        {
            var by = Culprit(t);
            lostBy[by] = lostBy.GetValueOrDefault(by) + 1;
        }

        return new TrialResult
        {
            Level = _levelIndex + 1,
            Seed = seed,
            Completed = _completed,
            Seconds = (_endTime >= 0f ? _endTime : Time.TimeSinceStart) - _startTime,
            Collected = _collected,
            Lost = _lost,
            Sold = _sold,
            Customers = _customers,
            Money = _money,
            Kinds = kinds,
            Unreached = unreached,
            LostBy = lostBy,
        };
    }

    /// <summary>
    /// The obstacle whose contact knocked off the cone lost at <paramref name="time"/>: the cone's handler and the
    /// obstacle's probe hear of the same contact in the same trigger pass, in either order. −1 when none did.
    /// </summary>
    private int Culprit(float time)
    {
        var best = -1;
        var nearest = ContactWindow;
        foreach (var (mark, probe) in _pieces)
        {
            if (mark.kind is not (PlacementKind.Barrier or PlacementKind.RollingPin))
            {
                continue;
            }

            foreach (var contact in probe.Contacts)
            {
                var gap = MathF.Abs(contact - time);
                if (gap <= nearest)
                {
                    nearest = gap;
                    best = mark.placement;
                }
            }
        }

        return best;
    }

    private void OnLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _levelIndex = e.CurrentLevelIndexAfterLoad;
        _startTime = Time.TimeSinceStart;
        _endTime = -1f;
        _completed = false;
        _collected = _lost = _sold = _customers = _money = 0;
        _pieces.Clear();
        _lostAt.Clear();
        var root = PrefabLevelLoader.Instance.CurrentLevelRuntime;
        if (!root.Exists())
        {
            return;
        }

        _player = root.GetComponent<LevelBehaviour>()?.player;
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.GetComponent<PlacedPiece>() is { } mark)
            {
                _pieces.Add((mark, go.AddComponent<PieceProbe>()));
            }
        }
    }

    private void OnCompleted(object sender, LevelCompletedEvent e)
    {
        if (e.LevelIndex != _levelIndex || _completed)
        {
            return;
        }

        _completed = e.IsSuccess;
        _money = e.Score;
        _endTime = Time.TimeSinceStart;
    }

    private void OnCone(object sender, AddConeEvent e)
    {
        // The cone the hand starts with is no placed piece.
        if (e.Cone.Exists() && e.Cone.GetComponent<PlacedPiece>() is not null)
        {
            _collected++;
        }
    }

    private void OnPrice(object sender, ConePriceChangedEvent e)
    {
        if (e.DeltaPrice >= 0)
        {
            return;
        }

        if (e.IsSell)
        {
            _sold++;
        }
        else if (e.IsArm)
        {
            _customers++;
        }
        else if (_player.Exists() && !_player.IsFinished)
        {
            // Past the finish line the cones left jump into the giant ice cream; before it they were knocked off.
            _lost++;
            _lostAt.Add(Time.TimeSinceStart);
        }
    }
}
