using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>
/// A configuration asset that takes part in the start-up bootstrap when the <see cref="ModuleRegistry"/> lists it.
/// </summary>
public abstract class Module : Asset
{
    /// <summary>Called by the registry in its first pass, in list order.</summary>
    internal virtual void Bootstrap() => Init();

    /// <summary>Called by the registry in its second pass, once every module has finished its first pass.</summary>
    internal virtual void BootstrapSecondPass() => InitSecondPass();

    /// <summary>Called once during the first bootstrap pass; singleton modules listed earlier are already registered.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>Called once during the second bootstrap pass, when every singleton module is registered.</summary>
    protected virtual void InitSecondPass()
    {
    }
}
