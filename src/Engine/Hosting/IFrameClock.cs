namespace Tinmarsh.Engine.Hosting;

/// <summary>Tells the headless host how long each simulated frame lasts.</summary>
public interface IFrameClock
{
    /// <summary>Called once before each frame; the seconds that frame lasts.</summary>
    float NextDelta();
}
