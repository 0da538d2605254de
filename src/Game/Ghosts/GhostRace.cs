using System.Globalization;
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Game.Ghosts;

/// <summary>
/// The race against a level's best run: where ghosts come from, whether they are shown (G, kept in the prefs), and
/// the line the finish shows. A world without a source races nothing and shows no ghost.
/// </summary>
public static class GhostRace
{
    /// <summary>The prefs key of the setting: 1 shows the ghost, 0 hides it.</summary>
    public const string VisibleKey = "Settings.Ghost";

    public const string NewBestText = "New best!";

    private static bool s_visible = true;

    /// <summary>Set by the program before the first level; none in worlds that race nothing.</summary>
    public static IGhostSource? Source { get; set; }

    /// <summary>Whether ghosts are drawn; read once a frame by the ghost, so it is kept here and not looked up.</summary>
    public static bool Visible => s_visible;

    /// <summary>Steps in which a ghost ran beside the player, shown or hidden, since the program started: the summary line's <c>ghost_steps</c>.</summary>
    public static int StepsRaced { get; private set; }

    /// <summary>Called by the ghost at each step it is placed.</summary>
    internal static void CountStep() => StepsRaced++;

    /// <summary>Raised with the finish's line ("New best! +$12", "$8 behind your best") when a level is completed.</summary>
    public static event Action<string>? Finished;

    /// <summary>Called once the prefs are open: the setting as it was left.</summary>
    public static void LoadSetting() => s_visible = PlayerPrefs.GetInt(VisibleKey, 1) != 0;

    /// <summary>G: shows or hides the ghost, and remembers it.</summary>
    public static void ToggleVisible() => SetVisible(!s_visible);

    public static void SetVisible(bool visible)
    {
        s_visible = visible;
        PlayerPrefs.SetInt(VisibleKey, visible ? 1 : 0);
    }

    /// <summary>Called with the finished run and the best it raced, before the best is replaced; shows the finish's line.</summary>
    public static void ReportFinish(BestRun run, BestRun? best) => Finished?.Invoke(FinishText(run, best));

    /// <summary>
    /// "New best!" with the margin ("New best! +$12", "New best! 1.4 s faster", just "New best!" for a level's first
    /// best), or how far behind ("$8 behind your best", "0.6 s behind your best"), or "Level with your best".
    /// </summary>
    public static string FinishText(BestRun run, BestRun? best)
    {
        if (best is not { } b)
        {
            return NewBestText;
        }

        if (run.Money != b.Money)
        {
            var margin = run.Money - b.Money;
            return margin > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{NewBestText} +${margin}")
                : string.Create(CultureInfo.InvariantCulture, $"${-margin} behind your best");
        }

        var seconds = MathF.Round(b.Seconds - run.Seconds, 1);
        return seconds > 0f ? string.Create(CultureInfo.InvariantCulture, $"{NewBestText} {seconds:0.0} s faster")
            : seconds < 0f ? string.Create(CultureInfo.InvariantCulture, $"{-seconds:0.0} s behind your best")
            : run.Beats(b) ? NewBestText
            : "Level with your best";
    }
}
