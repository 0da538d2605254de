using Tinmarsh.Engine.Core;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Game.Unlockables;

/// <summary>The unlockables, in authored order; read by the end-of-level bar and the confetti.</summary>
public sealed class ProgressDatabase : SingletonModule<ProgressDatabase>
{
    public const string TypeName = "ProgressDatabase";
    public const string MenuName = Core.Constants.MenuPrefix + "/" + TypeName;

    [SerializeField]
    private List<Unlockable> _unlockables = [];

    public List<Unlockable> Unlockables
    {
        get => _unlockables;
        set => _unlockables = value;
    }
}
