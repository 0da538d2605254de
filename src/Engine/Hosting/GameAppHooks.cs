namespace Tinmarsh.Engine.Hosting;

/// <summary>Where a program adds its own steps to <see cref="GameApp.Start"/>, each at its place in the order.</summary>
public sealed record GameAppHooks
{
    /// <summary>Once the log and the prefs store are open, before the boot: settings kept in prefs, the window's placement.</summary>
    public Action? PrefsOpened { get; init; }

    /// <summary>Once the modules are up, before the build list: checks against the content (false stops start-up; log why), options.</summary>
    public Func<bool>? Booted { get; init; }

    /// <summary>Just before the first scene loads: listeners of the level flow, the player's pointer.</summary>
    public Action? BeforeFirstScene { get; init; }
}
