using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Tinmarsh.Game.Input;

/// <summary>
/// The built-in player: presses to start, then drags sideways toward loose cones, gates and (with a long chain)
/// sell bands and away from obstacles, customers and the dog, judging the pieces ahead of the chain's front; once
/// the success panel offers it, presses Continue. Its <see cref="BotProfile"/> says what else it seeks: the sampler
/// seeks out a kind of piece the chain has not yet touched in the level whatever it costs, until one of that kind
/// has been touched; the careful bot seeks nothing a player would not; the explorer seeks every piece. The counts
/// are kept in <see cref="Met"/>. Reads the level once per load; allocates nothing per frame.
/// </summary>
public sealed class AutoplayPointer : IPointerSource
{
    private const float StartDelaySeconds = 0.5f;
    private const float ContinueDelaySeconds = 0.75f;
    private const float Lookahead = 20f;

    // The hand's fastest sideways move, world units per second: the same path at every frame rate.
    private const float MaxSideSpeed = 12f;

    // Steps below the hand's smallest move would be dropped by the player; the bot does not ask for them.
    private const float SmallestStep = 0.005f;
    private const float CandidateRange = 2.85f;
    private const float CandidateStep = 0.15f;
    private const float ConeRadius = TrackMetrics.ConeRadius;

    // Above what the ordinary weights of a stretch of track add up to, so that an untried kind wins over a row of
    // cones beside it.
    private const float UntriedWeight = 40f;

    // How much wider and heavier the careful bot counts a hazard than the others do.
    private const float CarefulMargin = 0.35f;
    private const float CarefulHazardFactor = 2f;

    private readonly LevelWatcher _watcher = new();
    private readonly List<Piece> _pieces = [];
    private readonly List<Near> _near = new(64);
    private Vector2 _position;
    private bool _held;
    private bool _clicked;
    private float _secondsSinceLoad;
    private float _secondsContinueShown;
    private bool _regrab;
    private readonly BotProfile _profile;
    private readonly int _exploreSeed;
    private readonly int _exploreRuns;

    private readonly EventListener<LevelCompletedEvent> _onCompleted;

    /// <param name="profile">What the bot seeks besides playing well.</param>
    /// <param name="exploreSeed">
    /// For the explorer: it seeks one in <paramref name="exploreRuns"/> of the pieces (which ones, this seed says)
    /// above all others, so that that many runs on consecutive seeds between them go for every piece a hand can reach.
    /// </param>
    /// <param name="exploreRuns">How many exploring runs share out the pieces; 1 makes every piece a first choice.</param>
    public AutoplayPointer(BotProfile profile = BotProfile.Sampler, int exploreSeed = 0, int exploreRuns = 1)
    {
        _profile = profile;
        _exploreSeed = exploreSeed;
        _exploreRuns = Math.Max(1, exploreRuns);
        _watcher.Loaded += OnLoaded;
        _onCompleted = (_, _) => Met.EndLevel();
        EventBus<LevelCompletedEvent>.AddListener(_onCompleted);
    }

    public BotProfile Profile => _profile;

    /// <summary>The pieces the chain has touched, per level and over the run.</summary>
    public PiecesMet Met { get; } = new();

    /// <summary>The lane position the bot steers toward this frame.</summary>
    public float TargetX { get; private set; }

    public void Sample(ref PointerFrame frame)
    {
        frame.WentDown = false;
        frame.WentUp = false;
        _secondsSinceLoad += Time.DeltaTime;
        var player = _watcher.Player;
        if (!_watcher.HasLevel || player is null)
        {
            Release(ref frame);
            return;
        }

        if (_watcher.ContinueShown)
        {
            PressContinue(ref frame);
            return;
        }

        _secondsContinueShown = 0f;
        if (player.IsEnded || player.IsFinished)
        {
            Release(ref frame);
            return;
        }

        if (!player.IsStarted)
        {
            if (_secondsSinceLoad >= StartDelaySeconds)
            {
                Press(ref frame, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f));
            }

            return;
        }

        if (!_held || _regrab)
        {
            // Back to the middle of the screen with a fresh press, so that the drag never leaves the window.
            if (_held)
            {
                Release(ref frame);
                _regrab = false;
                return;
            }

            Press(ref frame, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f));
            return;
        }

        Steer(player, ref frame);
    }

    private void OnLoaded(LevelBehaviour level)
    {
        _secondsSinceLoad = 0f;
        _secondsContinueShown = 0f;
        _clicked = false;
        _pieces.Clear();
        Met.BeginLevel(_watcher.LevelIndex);
        var t = level.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            var weight = WeightOf(go.Tag, out var halfWidth);
            if (weight != 0f && _profile == BotProfile.Explorer)
            {
                weight = ExploreWeight(_exploreSeed, i, _exploreRuns);
            }

            if (weight != 0f)
            {
                var kind = PiecesMet.KindOf(go.Tag);
                Met.Register(go, kind);
                _pieces.Add(new Piece(go, go.Transform.Position, halfWidth, weight, go.GetComponent<ConeBehaviour>(), go.GetComponent<ArmBehaviour>(), go.Tag == Tags.Sell, kind));
            }
        }

        var relay = level.player.GetComponent<PieceContactRelay>() ?? level.player.GameObject.AddComponent<PieceContactRelay>();
        relay.tally = Met;
    }

    /// <summary>
    /// The weight of the piece at <paramref name="child"/> while exploring: 30 for the pieces this seed goes for above
    /// all, else from 1 to 4, the same for the same seed in every run.
    /// </summary>
    private static float ExploreWeight(int seed, int child, int runs)
    {
        if ((((child + seed) % runs) + runs) % runs == 0)
        {
            return 30f;
        }

        var h = unchecked(((uint)seed * 0x9E3779B1u) ^ ((uint)child * 0x85EBCA77u));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return 1f + (3f * (h & 0xFFFF) / 65535f);
    }

    private static float WeightOf(string tag, out float halfWidth)
    {
        halfWidth = TrackMetrics.LaneOpening * 0.5f;
        switch (tag)
        {
            case Tags.Cone:
                halfWidth = ConeRadius;
                return 6f;
            case Tags.Cream:
                return 5f;
            case Tags.Frosting or Tags.Cherry or Tags.Oreo or Tags.Orange or Tags.Caramel or Tags.SprinkleCandy:
                return 4f;
            case Tags.Upgrade:
                return 5f;
            case Tags.Sell:
                return 1f;
            case Tags.Obstacle:
                return -14f;
            case Tags.Arm:
                halfWidth = 0.65f;
                return -9f;
            case Tags.Dog:
                halfWidth = 0.9f;
                return -3f;
            default:
                return 0f;
        }
    }

    private void Steer(PlayerController player, ref PointerFrame frame)
    {
        var handX = player.handTransform.LocalPosition.X;
        var handZ = player.handTransform.Position.Z;
        var count = player.Cones.Count;
        var frontZ = handZ + (count * MathF.Max(0f, GameConfig.Instance.Cones.distanceZ));

        // The pieces in reach this frame, with their weight for this chain; then the best lane position among them.
        _near.Clear();
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Position.Z < handZ - 0.5f || p.Position.Z > frontZ + Lookahead || !p.Object.Exists() || !p.Object.ActiveInHierarchy
                || (p.Cone is not null && p.Cone.Picked) || (p.Arm is not null && !p.Arm.Active))
            {
                continue;
            }

            // A band banks what it takes; worth it once the chain is long, a loss of toppings before.
            var weight = _profile == BotProfile.Explorer ? p.Weight
                : _profile == BotProfile.Sampler && p.Kind >= 0 && !Met.MetInLevel(p.Kind) ? UntriedWeight
                : p.IsSell ? (count >= 6 ? 2f : -2f)
                : p.Weight;
            var ahead = MathF.Max(0f, p.Position.Z - frontZ);
            // Exploring aims well inside a piece rather than at the edge of its reach, where a touch is a matter of luck.
            var within = _profile != BotProfile.Explorer ? p.HalfWidth + ConeRadius : p.HalfWidth * 0.5f;
            if (_profile == BotProfile.Careful && weight < 0f)
            {
                // A player keeps clear of a hazard: the chain's cones sway behind the hand, so the margin is wider than a cone.
                within += CarefulMargin;
                weight *= CarefulHazardFactor;
            }

            _near.Add(new Near(p.Position.X, within, weight / (1f + (ahead / 8f))));
        }

        var best = handX;
        var bestScore = float.NegativeInfinity;
        for (var x = -CandidateRange; x <= CandidateRange + 0.001f; x += CandidateStep)
        {
            var score = (-0.15f * MathF.Abs(x - handX)) - (0.05f * MathF.Abs(x));
            for (var i = 0; i < _near.Count; i++)
            {
                var n = _near[i];
                if (MathF.Abs(x - n.X) <= n.Reach)
                {
                    score += n.Score;
                }
            }

            if (score > bestScore + 0.0001f)
            {
                bestScore = score;
                best = x;
            }
        }

        TargetX = best;
        var reach = MaxSideSpeed * Time.DeltaTime;
        var step = Math.Clamp(best - handX, -reach, reach);
        var max = GameConfig.Instance.Player.MaxSideOffset - 0.02f;
        step = Math.Clamp(handX + step, -max, max) - handX;
        if (MathF.Abs(step) < SmallestStep)
        {
            step = 0f;
        }

        var sensitivity = GameConfig.Instance.Player.Sensitivity;
        var pixels = sensitivity > 0f ? step / (sensitivity * Time.FixedDeltaTime) * (Screen.UprightWidth / 1080f) : 0f;
        _position.X += pixels;
        if (_position.X < Screen.Width * 0.05f || _position.X > Screen.Width * 0.95f)
        {
            _regrab = true;
        }

        frame.Held = true;
        frame.Position = _position;
    }

    private void PressContinue(ref PointerFrame frame)
    {
        _secondsContinueShown += Time.DeltaTime;
        if (_secondsContinueShown < ContinueDelaySeconds || _clicked)
        {
            Release(ref frame);
            return;
        }

        var centre = _watcher.ContinueButton!.RectTransform.GetScreenRect().Center;
        if (!_held)
        {
            Press(ref frame, centre);
            return;
        }

        frame.Position = centre;
        Release(ref frame);
        _clicked = true;
    }

    private void Press(ref PointerFrame frame, Vector2 at)
    {
        _position = at;
        _held = true;
        frame.WentDown = true;
        frame.Held = true;
        frame.Position = at;
    }

    private void Release(ref PointerFrame frame)
    {
        frame.WentUp = _held;
        frame.Held = false;
        frame.Position = _position;
        _held = false;
    }

    private readonly record struct Near(float X, float Reach, float Score);

    private readonly record struct Piece(GameObject Object, Vector3 Position, float HalfWidth, float Weight, ConeBehaviour? Cone, ArmBehaviour? Arm, bool IsSell, int Kind);
}
