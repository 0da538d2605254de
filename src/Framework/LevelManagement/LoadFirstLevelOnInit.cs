using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.LevelManagement;

/// <summary>Starts the level flow from scene content alone: asks the active loader for the first level at the chosen moment (the first frame by default).</summary>
public class LoadFirstLevelOnInit : InitActionMonoBehaviour
{
    /// <summary>Asks the active loader for the first level; throws when no locator or loader is registered.</summary>
    protected override void PerformAction() => LevelServiceLocator.Instance.ActiveLoader!.LoadFirstLevel();
}
