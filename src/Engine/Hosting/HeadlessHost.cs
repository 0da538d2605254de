using System.Reflection;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Input;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// Runs the frame loop with a simulated clock (1/60 s per frame unless told), scripted or bot pointer input and
/// no drawing. Creating one resets every engine static, so each host starts from a clean engine; with a fixed
/// seed a run repeats exactly.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    private bool _disposed;

    /// <summary>
    /// Resets every engine static, seeds the engine's random sequence with <paramref name="seed"/> and puts the
    /// scripted pointer in place; with <paramref name="captureLog"/>, every entry is kept in <see cref="LogCapture"/>.
    /// </summary>
    public HeadlessHost(int seed = 0, bool captureLog = true)
    {
        EngineState.ResetAll();
        EngineRandom.InitState(seed);
        if (captureLog)
        {
            Log.AddSink(LogCapture);
        }

        Pointer = new ScriptedPointer();
        FrameLoop.PointerSource = Pointer;
    }

    /// <summary>Every entry logged while this host runs.</summary>
    public LogCapture LogCapture { get; } = new();

    /// <summary>The scripted pointer, used unless <see cref="InputSource"/> replaces it.</summary>
    public ScriptedPointer Pointer { get; }

    /// <summary>Replaces the scripted pointer, for example with a bot.</summary>
    public IPointerSource InputSource
    {
        get => FrameLoop.PointerSource ?? Pointer;
        set => FrameLoop.PointerSource = value;
    }

    /// <summary>Simulated seconds per frame, unless <see cref="Clock"/> says otherwise.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Where each frame's length comes from when frames are not all alike (hitches, a replay); null for <see cref="FrameDelta"/>.</summary>
    public IFrameClock? Clock { get; set; }

    /// <summary>Frame time, allocation and collection figures of the frames this host ran.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Frames run so far.</summary>
    public int Frame => Time.FrameCount;

    /// <summary>Sets the simulated screen size that the pointer and the UI see.</summary>
    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Runs the start-up hooks of <paramref name="assemblies"/> and the assemblies they reference.</summary>
    public void Boot(params Assembly[] assemblies) => StartupHooks.Run(assemblies);

    /// <summary>True once the program asked to quit.</summary>
    public bool ShouldClose => Application.QuitRequested;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the program asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            RunOneFrame();
        }
    }

    void IGameHost.Step() => Step();

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Application.QuitRequested)
            {
                return condition();
            }

            RunOneFrame();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    private void RunOneFrame()
    {
        var delta = Clock?.NextDelta() ?? FrameDelta;
        Stats.BeginFrame();
        FrameLoop.RunFrame(delta);
        Stats.EndFrame();
        Stats.SimulatedSeconds += delta;
    }

    /// <summary>Quits: raises the quitting event and writes the prefs store.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Application.BeginQuitting();
        PlayerPrefs.SaveIfDirtyAtQuit();
        Log.RemoveSink(LogCapture);
    }
}
