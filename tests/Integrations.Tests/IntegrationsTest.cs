using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Integrations.Adjust;
using Tinmarsh.Orrery.Integrations.Adjust.Sdk;
using Tinmarsh.Orrery.Integrations.Facebook.Sdk;
using Tinmarsh.Orrery.Integrations.GameAnalytics;
using Tinmarsh.Orrery.Integrations.GameAnalytics.Sdk;

namespace Tinmarsh.Orrery.Integrations.Tests;

/// <summary>
/// A fresh headless host and a fresh data folder per test; the folder is removed afterwards. Helpers build the
/// controllers from templates, as a scene would place them, with their settings filled in first.
/// </summary>
public abstract class IntegrationsTest : IDisposable
{
    protected const string AppToken = "app-token-7f3k2";
    protected const string SecretKey = "secret-key-91ab";

    protected IntegrationsTest()
    {
        Host = new HeadlessHost();
        DataDirectory = Path.Combine(Path.GetTempPath(), "scoopfall-integrations-tests-" + Guid.NewGuid().ToString("N"));
        AnalyticsSettings.Configure(DataDirectory, offline: false);
    }

    protected HeadlessHost Host { get; }

    protected string DataDirectory { get; }

    protected LogCapture Logged => Host.LogCapture;

    /// <summary>The log lines starting with <paramref name="prefix"/>, in order.</summary>
    protected List<LogEntry> LinesFrom(string prefix) =>
        Logged.Entries.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        AdjustSdk.Reset();
        GameAnalyticsSdk.Reset();
        FacebookSdk.Reset();
        if (Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Registers the bus settings (emit log off) and a token table of levels whose tokens name them: s0, r0, c0, f0, ...</summary>
    protected static AdjustEventTokensDatabase BootModules(int tokenLevels = 4, params Common.Core.Module[] more)
    {
        var bus = new EventBusConfigModule();
        SerializedField.Set(bus, "logEmit", false);
        var tokens = new AdjustEventTokensDatabase
        {
            _allLevelTokens = [.. Enumerable.Range(0, tokenLevels).Select(i => new AdjustLevelTokens("s" + i, "r" + i, "c" + i, "f" + i))],
        };
        Resources.Register("ModuleRegistry", new ModuleRegistry { modules = [bus, tokens, .. more] });
        Bootstrapper.Bootstrap();
        return tokens;
    }

    /// <summary>
    /// Places the Adjust controller from a template whose Adjust template carries <paramref name="settings"/>; none
    /// when the new controller was a duplicate and destroyed itself.
    /// </summary>
    protected static AdjustSdkController CreateAdjust(Action<AdjustSettings>? settings = null) => PlaceAdjust(settings)!;

    protected static AdjustSdkController? PlaceAdjust(Action<AdjustSettings>? settings = null)
    {
        var sdkTemplate = GameObject.CreateTemplateRoot("Adjust");
        var adjustSettings = sdkTemplate.AddComponent<AdjustSettings>();
        adjustSettings.appToken = AppToken;
        settings?.Invoke(adjustSettings);

        var controller = GameObject.CreateTemplateRoot("AdjustSdkController").AddComponent<AdjustSdkController>();
        controller.adjustPrefab = sdkTemplate;
        return EngineObject.Instantiate(controller.GameObject).GetComponent<AdjustSdkController>();
    }

    protected static GameAnalyticsSdkController CreateGameAnalytics(bool infoLog = false, string gameKey = "game-key-1", string secretKey = SecretKey)
    {
        var sdkTemplate = GameObject.CreateTemplateRoot("GameAnalytics");
        var gaSettings = sdkTemplate.AddComponent<GameAnalyticsSettings>();
        gaSettings.gameKey = gameKey;
        gaSettings.secretKey = secretKey;
        gaSettings.infoLog = infoLog;

        var controller = GameObject.CreateTemplateRoot("GameAnalyticsSdkController").AddComponent<GameAnalyticsSdkController>();
        controller.gaPrefab = sdkTemplate;
        return EngineObject.Instantiate(controller);
    }

    protected static void RegisterFacebookSettings() =>
        Resources.Register(FacebookSettings.ResourcePathName, new FacebookSettings { appId = "1234567890" });

}
