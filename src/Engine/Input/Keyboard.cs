namespace Tinmarsh.Engine.Input;

/// <summary>Held keys and the gamepad's stick, as the host reports them; with no source (headless) nothing is held.</summary>
public static class Keyboard
{
    /// <summary>Set by the window host; null under the headless host.</summary>
    public static IKeySource? Source { get; set; }

    /// <summary>Whether <paramref name="key"/> is held down now.</summary>
    public static bool IsDown(Key key) => Source is { } source && source.IsDown(key);

    /// <summary>The first gamepad's left stick, sideways, -1 to 1 past its dead zone; 0 without one.</summary>
    public static float StickX => Source?.StickX ?? 0f;

    internal static void Reset() => Source = null;
}
