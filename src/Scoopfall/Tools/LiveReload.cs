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
/// until a later edit mends it.
/// </summary>
internal sealed class LiveReload
{
    private readonly string _root;
    private readonly EventListener<LevelLoadStartedEvent> _onStarted;
    private readonly ReloadMessage _message = new();
    private Dictionary<string, (DateTime Written, long Length)> _seen;

    public LiveReload(string resourcesRoot)
    {
        _root = resourcesRoot;
        _seen = Snapshot(resourcesRoot);
        _onStarted = OnLevelLoadStarted;
        EventBus<LevelLoadStartedEvent>.AddListener(_onStarted);
        ShowChecks();
    }

    /// <summary>The message on screen; empty while the files in play are the files on disk.</summary>
    public string Message => _message.Text;

    /// <summary>Reads the content again if a file changed since the last look; true when it did and the new content is in play.</summary>
    public bool ReloadIfChanged()
    {
        var now = Snapshot(_root);
        if (SameFiles(now, _seen))
        {
            return false;
        }

        // A failed edit is not retried until a file changes again; its message stays up meanwhile.
        _seen = now;
        try
        {
            LiveContent.Reload();
        }
        catch (Exception ex) when (ex is AssetLoadException or InvalidOperationException)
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
        var problems = StaticCheck.Run(_root);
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

    private static Dictionary<string, (DateTime, long)> Snapshot(string root)
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(root))
        {
            return files;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var info = new FileInfo(file);
            files[file] = (info.LastWriteTimeUtc, info.Length);
        }

        return files;
    }

    private static bool SameFiles(Dictionary<string, (DateTime Written, long Length)> a, Dictionary<string, (DateTime Written, long Length)> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (file, stamp) in a)
        {
            if (!b.TryGetValue(file, out var other) || other != stamp)
            {
                return false;
            }
        }

        return true;
    }
}
