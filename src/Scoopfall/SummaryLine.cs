/*
 * Joins the figures passed in with static counters read during the call (log, audio, wallet and
 * others), so the line reflects the moment it is made.
 */
using System.Globalization;
using Tinmarsh.Engine.Audio;
using Tinmarsh.Engine.Diagnostics;

namespace Scoopfall;

/// <summary>The one line the program prints at exit: figures measured in this run, as single-word keys and values.</summary>
public static class SummaryLine
{
    public static string Format(RunResult game, int frames, FrameStats stats, bool headless)
    {
        // Keeps numbers alike under any system locale, such as the minus sign in
        // last_level_index=-1, the starting value.
        var c = CultureInfo.InvariantCulture;
        // This piece ends in a space and those after the stats begin with one, so leaving out met
        // when PiecesMet is null leaves no gap.
        return string.Create(c, $"summary: levels_completed={game.LevelsCompleted} last_level_index={game.LastLevelIndex} frames={frames} money_total={game.MoneyTotal} errors={Log.ErrorCount} exceptions={Log.ExceptionCount} ")
            + stats.FormatFigures(includeSimSpeed: headless)
            + string.Create(c, $" heap_bytes={GC.GetTotalMemory(forceFullCollection: false)} cones_collected={game.ConesCollected} cones_lost={game.ConesLost} sounds_played={AudioSystem.PlayedCount}")
            + (game.PiecesMet is { } met ? " met=" + met.FormatRun() : string.Empty)
            + string.Create(c, $" level_number={Tinmarsh.Game.Core.PlayerProgress.ShownLevelNumber} wallet={Tinmarsh.Game.Shop.Wallet.Total} ghost_steps={Tinmarsh.Game.Ghosts.GhostRace.StepsRaced}");
    }
}
