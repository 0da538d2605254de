using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement;
using Tinmarsh.Orrery.Common.LevelManagement.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Loaders;

namespace Scoopfall;

/// <summary>
/// A deliberate fault for the hidden option <c>--inject-throwing-component</c>: it throws from every Update. The
/// frame loop must log each throw and go on, the level must still be playable to its end, and the run must end
/// with exit status 1.
/// </summary>
public sealed class ThrowingComponent : Component
{
    /// <summary>Adds one to the root of every level as it finishes loading, from now on.</summary>
    public static void InjectIntoEveryLevel()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(static (_, e) =>
        {
            if (LevelServiceLocator.Instance.ActiveLoader is PrefabLevelLoader { CurrentLevelRuntime: { } level })
            {
                level.AddComponent<ThrowingComponent>();
                Log.Warning($"Scoopfall: a ThrowingComponent was put into level {e.CurrentLevelIndexAfterLoad} (--inject-throwing-component).");
            }
        });
    }

    protected override void Update() => throw new InvalidOperationException("ThrowingComponent: the injected fault, thrown in every frame.");
}
