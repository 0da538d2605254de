namespace Tinmarsh.Engine.Input;

/// <summary>What a host can say about the keys and the first gamepad; the window has one, the headless host none.</summary>
public interface IKeySource
{
    /// <summary>Whether <paramref name="key"/> is held down now.</summary>
    bool IsDown(Key key);

    /// <summary>The first gamepad's left stick, sideways, from -1 (left) to 1, with its dead zone applied; 0 without one.</summary>
    float StickX { get; }
}
