using System.Reflection;
using Tinmarsh.Engine.Diagnostics;

namespace Tinmarsh.Engine.Hosting;

/// <summary>
/// What a program needs of a host to run a game on it, the same for the headless host and the window: boot the
/// modules, step frames until it should close, read the frame figures, quit.
/// </summary>
public interface IGameHost : IDisposable
{
    /// <summary>Frame times and the simulated and wall-clock seconds of the run.</summary>
    FrameStats Stats { get; }

    /// <summary>Where frame lengths come from instead of the host's own; null for the host's own.</summary>
    IFrameClock? Clock { get; set; }

    /// <summary>True once the program asked to quit (or, in the window, the window is being closed).</summary>
    bool ShouldClose { get; }

    /// <summary>Runs the start-up hooks of the given assemblies; called once, before the first frame.</summary>
    void Boot(params Assembly[] assemblies);

    /// <summary>Runs one frame (in the window, drawn and presented).</summary>
    void Step();
}
