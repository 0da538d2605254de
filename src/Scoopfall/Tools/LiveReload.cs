using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Diagnostics;
using Tinmarsh.Game.Content;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.LevelManagement.Events;

namespace Scoopfall.Tools;

/// <summary>
/// --assets DIR: at every level start (the next level, or R), looks whether a file under the resources folder
/// changed since the content was last read, and if so reads the content again. An edit that cannot be used is
/// shown on screen with the message that names its file, field and fix, and the previous content keeps playing
/// until a later edit mends it. The templates a reload replaced are destroyed once the level built from the new
/// ones is in place.
/// </summary>
internal sealed class LiveReload
{
    private readonly string _root;
    private readonly EventListener<LevelLoadStartedEvent> _onStarted;
    private readonly EventListener<LevelLoadCompletedEvent> _onCompleted;
    private readonly ReloadMessage _message = new();
    private Snapshot _seen;

    public LiveReload(string resourcesRoot)
    {
        _root = resourcesRoot;
        _seen = Snapshot.Take(resourcesRoot);
        _onStarted = OnLevelLoadStarted;
        EventBus<LevelLoadStartedEvent>.AddListener(_onStarted);
        _onCompleted = OnLevelLoadCompleted;
        EventBus<LevelLoadCompletedEvent>.AddListener(_onCompleted);
        ShowChecks();
    }

    /// <summary>The message on screen; empty while the files in play are the files on disk.</summary>
    public string Message => _message.Text;

    /// <summary>Reads the content again if a file changed since the last look; true when it did and the new content is in play.</summary>
    public bool ReloadIfChanged()
    {
        var now = Snapshot.Take(_root);
        if (now.SameAs(_seen))
        {
            return false;
        }

        // A failed edit is not retried until a file changes again; its message stays up meanwhile.
        _seen = now;
        try
        {
            LiveContent.Reload();
        }
        catch (Exception ex) when (ex is AssetLoadException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Scoopfall: content not read again, the previous version keeps playing: " + ex.Message);
            _message.Show(ex.Message);
            return false;
        }

        Log.Info("Scoopfall: content read again after an edit.");
        ShowChecks();
        return true;
    }

    /// <summary>
    /// The checks before play over the content in play: content that loads can still hold a piece off the track or a
    /// level beyond the unlockables. It plays, and the panel names the first problem until an edit mends it.
    /// </summary>
    private void ShowChecks()
    {
        List<ContentProblem> problems;
        try
        {
            problems = StaticCheck.Run(_root);
        }
        catch (Exception ex) when (ex is AssetLoadException or IOException or UnauthorizedAccessException)
        {
            // The folder changed again between the reload and the checks (a file saved half-way, a folder made unreadable): the next level start reads it anew.
            Log.Warning("Scoopfall: the content in play could not be checked: " + ex.Message);
            _message.ShowPlaying(ex.Message);
            return;
        }

        if (problems.Count == 0)
        {
            _message.Hide();
            return;
        }

        foreach (var problem in problems)
        {
            Log.Warning("Scoopfall: " + problem.Message);
        }

        _message.ShowPlaying(problems.Count == 1 ? problems[0].Message : problems[0].Message + $" (and {problems.Count - 1} more in the log)");
    }

    private void OnLevelLoadStarted(object sender, LevelLoadStartedEvent e) => ReloadIfChanged();

    /// <summary>
    /// The level built from the content read at its start is in place and the previous one is on its way out: the
    /// templates that reload replaced are built from no more, and go (with what only they used).
    /// </summary>
    private static void OnLevelLoadCompleted(object sender, LevelLoadCompletedEvent e)
    {
        var destroyed = Resources.DestroyReplaced();
        if (destroyed > 0)
        {
            Log.Info($"Scoopfall: {destroyed} templates and assets of the content read before destroyed.");
        }
    }

    /// <summary>
    /// What the resources folder held at one look: each asset file's stamp, and why the look was incomplete, if it
    /// was. A folder that cannot be read changes the snapshot, so the reload that follows is refused with the same
    /// message start-up would give, and the previous content keeps playing.
    /// </summary>
    private sealed class Snapshot
    {
        private readonly Dictionary<string, (DateTime Written, long Length)> _files = new(StringComparer.Ordinal);
        private string? _problem;

        public static Snapshot Take(string root)
        {
            var scan = FolderScan.Of(root);
            var snapshot = new Snapshot { _problem = scan.Problem };
            foreach (var file in scan.Files)
            {
                snapshot._files[file.Path] = (file.WrittenUtc, file.Length);
            }

            return snapshot;
        }

        public bool SameAs(Snapshot other)
        {
            if (_files.Count != other._files.Count || !string.Equals(_problem, other._problem, StringComparison.Ordinal))
            {
                return false;
            }

            foreach (var (file, stamp) in _files)
            {
                if (!other._files.TryGetValue(file, out var seen) || seen != stamp)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
