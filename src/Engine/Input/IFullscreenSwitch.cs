namespace Tinmarsh.Engine.Input;

/// <summary>What a window host offers the game of its fullscreen state, so that a settings screen and the key flip the same switch.</summary>
public interface IFullscreenSwitch
{
    /// <summary>Whether the window covers its monitor now.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches between the window and fullscreen.</summary>
    void ToggleFullscreen();
}
