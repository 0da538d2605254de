/*
 * Checks which preset StartupConfigurator applies at start-up. A row sets the platform and the
 * editor flag, then runs a configurator through Bootstrap. The presets have different frame rates,
 * so the rate left on Application shows which one was chosen, and the log must hold exactly the
 * matching line.
 */
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Tests.Core;

public sealed class StartupConfiguratorTests : FrameworkTest
{
    // Presets: the platform entry is for Android at 60, the editor preset 30, the fallback 45.
    public static TheoryData<RuntimePlatform, bool, bool, int, LogLevel, string> Choices => new()
    {
        { RuntimePlatform.Android, false, true, 60, LogLevel.Info, "StartupConfigurator: using platform preset for Android" },
        { RuntimePlatform.LinuxPlayer, false, true, 45, LogLevel.Warning, "StartupConfigurator: using fallbackPreset" },
        { RuntimePlatform.LinuxEditor, true, true, 30, LogLevel.Info, "StartupConfigurator: using editorPreset" },
        { RuntimePlatform.LinuxEditor, true, false, 45, LogLevel.Warning, "StartupConfigurator: using fallbackPreset" },
        { RuntimePlatform.Android, true, true, 60, LogLevel.Info, "StartupConfigurator: using platform preset for Android" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_platform_preset_wins_then_the_editor_preset_inside_the_editor_then_the_fallback(
        RuntimePlatform platform, bool inEditor, bool editorPresetSet, int frameRate, LogLevel level, string line)
    {
        // Both values go in before Bootstrap, because the choice is made while it runs.
        Application.Platform = platform;
        Application.IsEditor = inEditor;
        // On LinuxEditor there is no platform entry, so a null editor preset leads to the fallback
        // at 45. On LinuxPlayer the editor preset is set but ignored outside the editor, which
        // also gives 45.
        var configurator = new StartupConfigurator
        {
            editorPreset = editorPresetSet ? Preset(30) : null,
            fallbackPreset = Preset(45),
            platformPresets = { [RuntimePlatform.Android] = Preset(60) },
        };

        Bootstrap(configurator);

        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal([new LogEntry(level, line)], Logged.Entries);
    }

    private static StartupConfigurationPreset Preset(int frameRate) => new() { targetFrameRate = frameRate };
}
