using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Orrery.Common.Core;

/// <summary>Applies the start-up preset of the running platform once, during the bootstrap, before the first scene.</summary>
public sealed class StartupConfigurator : SingletonModule<StartupConfigurator>
{
    /// <summary>The class's name as data files write it in "$type", and as the log names it.</summary>
    public const string TypeName = "StartupConfigurator";
    /// <summary>Where the class is listed among the studio's assets: "Tinmarsh/" and its type name.</summary>
    public const string MenuName = Constants.Tinmarsh + "/" + TypeName;

    /// <summary>Used only inside the editor, when no platform preset applies; may be unset.</summary>
    public StartupConfigurationPreset? editorPreset;

    /// <summary>Used when nothing else applies; required.</summary>
    public StartupConfigurationPreset fallbackPreset = null!;

    /// <summary>One preset per platform; required, may be empty.</summary>
    public Dictionary<RuntimePlatform, StartupConfigurationPreset> platformPresets = [];

    /// <summary>
    /// Applies the preset chosen for the running platform (else the editor's, else the fallback) and logs which.
    /// </summary>
    protected override void Init() => ApplyPreset(ChoosePreset());

    private StartupConfigurationPreset ChoosePreset()
    {
        var platform = Application.Platform;
        if (platformPresets.TryGetValue(platform, out var platformPreset))
        {
            Log.Info($"{TypeName}: using platform preset for {platform}");
            return platformPreset;
        }

        if (Application.IsEditor && editorPreset.Exists())
        {
            Log.Info("StartupConfigurator: using editorPreset");
            return editorPreset;
        }

        Log.Warning("StartupConfigurator: using fallbackPreset");
        return fallbackPreset;
    }

    private static void ApplyPreset(StartupConfigurationPreset config) => Application.TargetFrameRate = config.TargetFrameRate;
}
