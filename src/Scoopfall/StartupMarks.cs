using System.Diagnostics;
using System.Globalization;
using Tinmarsh.Engine.Diagnostics;

namespace Scoopfall;

/// <summary>
/// The two moments of start-up a player waits through, each logged once with how long after the process started it
/// came: the first frame drawn (the splash, in the window), and the first frame that shows the first level's start
/// panel ("Swipe to start"). <c>bench/startup</c> reads these lines.
/// </summary>
internal sealed class StartupMarks
{
    private readonly GameSession _session;
    private bool _firstFrame;
    private bool _ready;

    public StartupMarks(GameSession session) => _session = session;

    /// <summary>Whether both moments have been logged; once they are, a frame costs a single test.</summary>
    public bool Done => _ready;

    /// <summary>Called after each frame has been drawn.</summary>
    public void AfterFrame()
    {
        if (!_firstFrame)
        {
            _firstFrame = true;
            Log.Info(Line("first frame drawn"));
        }

        // The start panel is shown by the load of the first level, in the frame that completes it.
        if (_session.FirstLevelLoaded)
        {
            _ready = true;
            Log.Info(Line("\"Swipe to start\" on screen"));
        }
    }

    private static string Line(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"Scoopfall: {what}, {SinceLaunch().TotalMilliseconds:0} ms after launch.");

    /// <summary>Time since this process started, as the system counts it.</summary>
    private static TimeSpan SinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.UtcNow - self.StartTime.ToUniversalTime();
    }
}
