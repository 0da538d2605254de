using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Routines;
using Tinmarsh.Engine.Runtime;
using Tinmarsh.Engine.Scenes;
using Tinmarsh.Engine.Tweening;

namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// Returns every static of the engine, and of the layers above that registered theirs, to its start state.
/// Hosts call it when they are created, so that one process can run many independent engines one after another.
/// </summary>
public static class EngineState
{
    private static readonly List<Action> ExternalResets = [];

    /// <summary>Registers the reset of a layer above the engine; it runs on every later <see cref="ResetAll"/>.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (ExternalResets)
        {
            if (!ExternalResets.Contains(reset))
            {
                ExternalResets.Add(reset);
            }
        }
    }

    internal static void ResetAll()
    {
        Action[] external;
        lock (ExternalResets)
        {
            external = [.. ExternalResets];
        }

        foreach (var reset in external)
        {
            reset();
        }

        Audio.AudioSystem.Reset();
        TweenEngine.Reset();
        Assets.Resources.Reset();
        TriggerWorld.Reset();
        Rendering.RenderingState.Reset();
        UI.UiState.Reset();
        RoutineScheduler.Reset();
        AsyncOperation.Reset();
        FrameLoop.Reset();
        Lifecycle.Reset();
        SceneManager.Reset();
        PlayerPrefs.Reset();
        Pointer.Reset();
        Keyboard.Reset();
        Screen.Reset();
        Time.Reset();
        Application.Reset();
        EngineRandom.Reset();
        Log.Reset(removeSinks: true);
        EngineObject.ResetLiveCount();
    }
}
