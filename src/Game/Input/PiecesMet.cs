using System.Text;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Game.Input;

/// <summary>
/// Which pieces of the level in play the chain has touched, by kind, and how many of each kind it touched over the
/// run. A piece counts once, at the first contact of the hand or a chained cone with it. Counting allocates nothing.
/// </summary>
public sealed class PiecesMet
{
    /// <summary>The tags of the kinds told apart, in the order of <see cref="Names"/>.</summary>
    private static readonly string[] KindTags =
    [
        Tags.Cone, Tags.Cream, Tags.Frosting, Tags.Cherry, Tags.Oreo, Tags.Orange, Tags.Caramel, Tags.SprinkleCandy,
        Tags.Upgrade, Tags.Obstacle, Tags.Arm, Tags.Sell, Tags.Dog,
    ];

    private static readonly string[] Names =
        ["cone", "cream", "frosting", "cherry", "oreo", "orange", "caramel", "candy", "upgrade", "obstacle", "arm", "band", "dog"];

    private readonly Dictionary<GameObject, int> _pieces = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _kindOfPiece = [];
    private readonly List<bool> _pieceMet = [];
    private readonly int[] _runMet = new int[KindTags.Length];
    private readonly int[] _levelMet = new int[KindTags.Length];
    private readonly int[] _levelHeld = new int[KindTags.Length];
    private int _levelIndex = -1;

    public static int KindCount => KindTags.Length;

    /// <summary>The kind of a piece tagged <paramref name="tag"/>, or -1 for a tag that is no piece.</summary>
    public static int KindOf(string tag) => Array.IndexOf(KindTags, tag);

    /// <summary>Pieces of <paramref name="kind"/> touched over the whole run.</summary>
    public int MetInRun(int kind) => _runMet[kind];

    /// <summary>Whether a piece of <paramref name="kind"/> of the level in play has been touched.</summary>
    public bool MetInLevel(int kind) => _levelMet[kind] > 0;

    /// <summary>Pieces of <paramref name="kind"/> the level in play holds.</summary>
    public int HeldInLevel(int kind) => _levelHeld[kind];

    /// <summary>Called when a level has loaded: its pieces are registered next.</summary>
    public void BeginLevel(int levelIndex)
    {
        _levelIndex = levelIndex;
        _pieces.Clear();
        _kindOfPiece.Clear();
        _pieceMet.Clear();
        Array.Clear(_levelMet);
        Array.Clear(_levelHeld);
    }

    /// <summary>Called when the level in play is completed: logs what of it the chain touched.</summary>
    public void EndLevel() => Log.Info($"Autoplay: level {_levelIndex} met {FormatLevel()}");

    /// <summary>Adds a piece of the level in play; a second registration of the same object is ignored.</summary>
    public void Register(GameObject piece, int kind)
    {
        if (kind < 0 || !_pieces.TryAdd(piece, _kindOfPiece.Count))
        {
            return;
        }

        _kindOfPiece.Add(kind);
        _pieceMet.Add(false);
        _levelHeld[kind]++;
    }

    /// <summary>Called for every contact of the chain: the first with a registered piece counts it.</summary>
    public void Contact(GameObject other)
    {
        if (!_pieces.TryGetValue(other, out var index) || _pieceMet[index])
        {
            return;
        }

        _pieceMet[index] = true;
        var kind = _kindOfPiece[index];
        _levelMet[kind]++;
        _runMet[kind]++;
    }

    /// <summary>The run's counts as one word: "cone:12,cream:3,…", every kind named.</summary>
    public string FormatRun()
    {
        var text = new StringBuilder();
        for (var k = 0; k < KindTags.Length; k++)
        {
            text.Append(k == 0 ? string.Empty : ",").Append(Names[k]).Append(':').Append(_runMet[k]);
        }

        return text.ToString();
    }

    /// <summary>The level's kinds it holds, as "cone 5/7, cream 1/1, …" (met of held).</summary>
    public string FormatLevel()
    {
        var text = new StringBuilder();
        for (var k = 0; k < KindTags.Length; k++)
        {
            if (_levelHeld[k] > 0)
            {
                text.Append(text.Length == 0 ? string.Empty : ", ").Append(Names[k]).Append(' ').Append(_levelMet[k]).Append('/').Append(_levelHeld[k]);
            }
        }

        return text.ToString();
    }
}
