using Tinmarsh.Engine.Runtime;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Brings the modules up once per program start.</summary>
public static class Bootstrapper
{
    /// <summary>
    /// Called by the engine once per program start, before the first scene loads: loads the one
    /// <see cref="ModuleRegistry"/> and runs both bootstrap passes over its modules.
    /// </summary>
    [BeforeFirstSceneLoad]
    public static void Bootstrap()
    {
        var registry = Utils.LoadSingleResource<ModuleRegistry>("");
        registry.Bootstrap();
    }
}
