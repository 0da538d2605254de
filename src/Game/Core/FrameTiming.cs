using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Game.Core;

/// <summary>How the game asks the frame loop to treat frames of any length.</summary>
public static class FrameTiming
{
    /// <summary>
    /// The game never moves by more than a 60-a-second frame at once: on a slow machine, or through a stall, each
    /// frame is played as several such steps, so the cones meet every gate, obstacle, arm and band they pass (a cone is
    /// 0.84 across, and a step moves the hand at most 0.19 forward) and the run ends as it would on a fast screen.
    /// </summary>
    public const float MaximumStepTime = 1f / 60f;

    /// <summary>Called once per program start, before the first scene.</summary>
    [BeforeFirstSceneLoad(Order = -200)]
    public static void Apply() => Time.MaximumStepTime = MaximumStepTime;
}
