namespace Tinmarsh.Engine.UI;

/// <summary>Returns the UI layer's statics to their start state; called by the engine's reset.</summary>
internal static class UiState
{
    internal static void Reset()
    {
        Canvas.ResetRegistry();
        UiInput.Reset();
        UiFocus.Reset();
        UiScreens.Reset();
        Button.ClickSound = new Audio.SoundId(-1);
    }
}
