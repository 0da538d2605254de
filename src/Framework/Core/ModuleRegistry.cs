using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>The one asset that lists the modules of the running game; its order is the bootstrap order.</summary>
public sealed class ModuleRegistry : Asset
{
    public const string TypeName = "ModuleRegistry";
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    /// <summary>The modules in authored order; every entry is expected to be set.</summary>
    public Module[] modules = [];

    /// <summary>Called once per program start by <see cref="Bootstrapper.Bootstrap"/>; the first pass completes before the second begins.</summary>
    internal void Bootstrap()
    {
        foreach (var module in modules)
        {
            module.Bootstrap();
        }

        foreach (var module in modules)
        {
            module.BootstrapSecondPass();
        }
    }
}
