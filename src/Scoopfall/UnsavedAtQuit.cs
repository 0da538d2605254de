using System.Globalization;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Integrations.Delivery;

namespace Scoopfall;

/// <summary>
/// The last word on the data folder at quit: what memory still holds that the files do not (the progress in
/// <c>prefs.json</c>, entries of each analytics outbox) is written once more, and whatever still cannot be is named
/// in one message, so that a disk full for a whole run does not lose the run without a word.
/// </summary>
internal static class UnsavedAtQuit
{
    /// <summary>
    /// Called after the host has quit (its own last save of the prefs done): tries each outbox that fell behind
    /// once more, then returns the one message naming what is lost and why, or null when everything is on disk.
    /// </summary>
    public static string? Check(string dataDir, RunResult result)
    {
        // The host's quit has just tried the prefs once more (a failed save leaves the store dirty, so it is tried).
        var parts = new List<string>();
        if (PlayerPrefs.Unsaved is { } still)
        {
            parts.Add($"{Path.GetFileName(PlayerPrefs.FilePath)}, with {WhatPrefsHold(result)} ({Reason(still)})");
        }

        foreach (var outbox in Outbox.All)
        {
            if (!outbox.WriteAgain())
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"the {outbox.Service} outbox, {outbox.Unwritten} analytics {(outbox.Unwritten == 1 ? "entry" : "entries")} of this run ({Reason(outbox.WriteProblem ?? "not written")})"));
            }
        }

        if (parts.Count == 0)
        {
            return null;
        }

        return $"Scoopfall: at quit, the data folder '{Path.GetFullPath(dataDir)}' could not take {string.Join("; ", parts)}. What it would have held is lost with this run: make room there or let it be written, or choose another folder with --data-dir.";
    }

    /// <summary>Logs <paramref name="message"/> as an error, or does nothing for null; true when it did.</summary>
    public static bool Report(string? message)
    {
        if (message is null)
        {
            return false;
        }

        Log.Error(message);
        return true;
    }

    // The system's message names the temporary file it failed on ("No space left on device : '/…/prefs.json.tmp-…'");
    // the part says which file already.
    private static string Reason(string message)
    {
        var path = message.IndexOf(" : '", StringComparison.Ordinal);
        return path > 0 ? message[..path] : message;
    }

    private static string WhatPrefsHold(RunResult result)
    {
        var since = PlayerPrefs.UnsavedSinceFrame;
        var levels = new List<int>();
        foreach (var (level, frame) in result.Completions)
        {
            if (frame >= since)
            {
                levels.Add(level);
            }
        }

        return levels.Count switch
        {
            0 => "this run's settings",
            1 => $"the progress of level {levels[0]} completed in this run",
            _ => $"the progress of levels {string.Join(", ", levels[..^1])} and {levels[^1]} completed in this run",
        };
    }
}
