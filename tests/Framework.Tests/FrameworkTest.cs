using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;

namespace Tinmarsh.Orrery.Common.Tests;

/// <summary>A fresh headless host per test (which also resets every framework static), disposed afterwards.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest() => Host = new HeadlessHost();

    protected HeadlessHost Host { get; }

    protected LogCapture Logged => Host.LogCapture;

    public void Dispose() => Host.Dispose();

    /// <summary>Puts a registry of <paramref name="modules"/> in the resource store and runs the start-up bootstrap.</summary>
    protected static void Bootstrap(params Module[] modules)
    {
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = modules });
        Bootstrapper.Bootstrap();
    }

    /// <summary>Registers a bus configuration; every log flag off unless asked.</summary>
    protected static EventBusConfigModule RegisterBusConfig(bool logEmit = false, bool logArguments = false, bool logAdd = false, bool logRemove = false)
    {
        var config = new EventBusConfigModule { logEmit = logEmit, logArguments = logArguments, logAddListener = logAdd, logRemoveListener = logRemove };
        Bootstrap(config);
        return config;
    }
}
