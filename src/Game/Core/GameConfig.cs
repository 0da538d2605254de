using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Core;

/// <summary>
/// The game's tuning: the player, the cones and the sell bands. Components read it at every use through
/// <see cref="SingletonModule{T}.Instance"/>, never caching a copy, so a value changed while the game runs applies at once.
/// </summary>
public sealed class GameConfig : SingletonModule<GameConfig>
{
    public const string TypeName = "GameConfig";
    public const string MenuName = Constants.MenuPrefix + "/" + TypeName;

    [SerializeField]
    private SharedConfiguration _shared;

    [SerializeField]
    private PlayerController.Configuration _player;

    [SerializeField]
    private ConeBehaviour.Configuration _cones;

    [SerializeField]
    private SellBandBehaviour.Configuration _sellBand;

    /// <summary>Shared tuning; nothing reads it.</summary>
    public SharedConfiguration Shared
    {
        get => _shared;
        set => _shared = value;
    }

    /// <summary>Read by the player controller.</summary>
    public PlayerController.Configuration Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Read by every cone.</summary>
    public ConeBehaviour.Configuration Cones
    {
        get => _cones;
        set => _cones = value;
    }

    /// <summary>Read by every sell band.</summary>
    public SellBandBehaviour.Configuration SellBand
    {
        get => _sellBand;
        set => _sellBand = value;
    }
}
