using System.Collections;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Loop;
using Tinmarsh.Engine.Scenes;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// The resource store: every asset under the resources folder (<c>Assets/Resources</c> beside the executable),
/// by path without extension ("Modules/GameConfig" is <c>Modules/GameConfig.json</c>). Files are read on first
/// use and kept; one path always yields one instance. Assets made in code may be registered under a path too.
/// </summary>
public static class Resources
{
    /// <summary>Where the resources folder sits, relative to the executable's folder.</summary>
    public const string FolderName = "Assets/Resources";

    private static readonly Dictionary<string, CachedAsset> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> BuiltFolders = new(StringComparer.Ordinal);
    private static readonly Action ReleaseUnreferencedWork = ReleaseUnreferenced;
    private static readonly List<Asset> Replaced = [];
    private static string? s_rootDirectory;

    /// <summary>The largest asset file the store reads; a larger one is refused naming its size. Tools that read a content file themselves keep to it too.</summary>
    public const long MaxFileBytes = AssetFile.MaxFileBytes;

    /// <summary>
    /// The folder that holds the asset files; by default <c>Assets/Resources</c> under <see cref="AppContext.BaseDirectory"/>.
    /// Setting it forgets every asset read from files (registered ones stay); tests point it at a folder of their own.
    /// </summary>
    public static string RootDirectory
    {
        get => s_rootDirectory ??= Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        set
        {
            s_rootDirectory = Path.GetFullPath(value);
            var fromFiles = new List<string>();
            foreach (var (key, entry) in Cache)
            {
                if (!entry.IsRegistered)
                {
                    fromFiles.Add(key);
                }
            }

            foreach (var key in fromFiles)
            {
                Cache.Remove(key);
            }
        }
    }

    /// <summary>
    /// Every asset of type T (or derived) whose path is <paramref name="path"/> or lies under it; "" means all of
    /// them. Files are read as needed (a file of another class is not built). Ordered by path.
    /// </summary>
    /// <exception cref="AssetLoadException">A file that is needed cannot be read, or the folder cannot be scanned whole (see <see cref="FolderScan"/>).</exception>
    public static T[] LoadAll<T>(string path) where T : Asset
    {
        path = path.TrimEnd('/');
        CheckPath(path, allowEmpty: true);
        var candidates = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in Cache.Keys)
        {
            if (IsUnder(key, path))
            {
                candidates.Add(key);
            }
        }

        var scan = FolderScan.Of(RootDirectory, path);
        scan.ThrowIfIncomplete();
        foreach (var file in scan.Files)
        {
            candidates.Add(file.Path[..^".json".Length]);
        }

        if (path.Length > 0 && File.Exists(FileFor(path)))
        {
            candidates.Add(path);
        }

        var found = new List<T>();
        foreach (var candidate in candidates)
        {
            if (TryGetCached(candidate, out var cached))
            {
                if (cached is T match)
                {
                    found.Add(match);
                }

                continue;
            }

            var file = FileFor(candidate);
            if (!File.Exists(file))
            {
                continue;
            }

            // A file whose class is known and is not a T is left unread; one that cannot tell is read, to report it.
            var type = AssetFile.PeekType(file);
            if (type is null || typeof(T).IsAssignableFrom(type))
            {
                if (LoadCore(candidate) is T loaded)
                {
                    found.Add(loaded);
                }
            }
        }

        return [.. found];
    }

    /// <summary>The asset at exactly <paramref name="path"/> if it is a T; null when there is none or it is of another class.</summary>
    /// <exception cref="AssetLoadException">The file exists but cannot be read.</exception>
    public static T? Load<T>(string path) where T : Asset => Load(path) as T;

    /// <summary>The asset at exactly <paramref name="path"/>, read from its file on first use; null when there is none.</summary>
    /// <exception cref="AssetLoadException">The file exists but cannot be read.</exception>
    public static Asset? Load(string path)
    {
        CheckPath(path, allowEmpty: false);
        return LoadCore(path);
    }

    /// <summary>Makes an asset created in code (a <see cref="TemplateAsset"/> around a code-built tree, say) reachable under <paramref name="path"/>, also from files.</summary>
    public static void Register(string path, Asset asset)
    {
        CheckPath(path, allowEmpty: false);
        asset.ResourcePath = path;
        if (string.IsNullOrEmpty(asset.Name))
        {
            var slash = path.LastIndexOf('/');
            asset.Name = slash >= 0 ? path[(slash + 1)..] : path;
        }

        Cache[path] = new CachedAsset(asset, isRegistered: true);
    }

    /// <summary>
    /// Says that the assets registered under <paramref name="folder"/> are built in code from the files of the same
    /// name under <paramref name="sourceFolder"/> ("LevelTemplates/Level_03" from "Levels/Level_03.json"), so that a
    /// reference to one that is missing names the file to write rather than a folder that exists nowhere.
    /// </summary>
    public static void DeclareBuiltFolder(string folder, string sourceFolder)
    {
        CheckPath(folder, allowEmpty: false);
        CheckPath(sourceFolder, allowEmpty: false);
        BuiltFolders[folder.TrimEnd('/') + "/"] = sourceFolder.TrimEnd('/') + "/";
    }

    /// <summary>
    /// Takes every asset registered under <paramref name="folder"/> off the store. Called inside a <see cref="Reload"/>'s
    /// rebuild before it registers what it builds, so that an asset it no longer builds is gone (and a reference to
    /// it is refused as at start-up); if the rebuild throws, the store gets them back with the rest.
    /// </summary>
    public static void Unregister(string folder)
    {
        CheckPath(folder, allowEmpty: false);
        var gone = new List<string>();
        foreach (var (key, entry) in Cache)
        {
            if (entry.IsRegistered && IsUnder(key, folder))
            {
                gone.Add(key);
            }
        }

        foreach (var key in gone)
        {
            Cache.Remove(key);
        }
    }

    /// <summary>
    /// Lets go of the assets read from files; completes on a later frame. An asset that something still refers to
    /// is not lost: loading its path again returns the same instance. One that nothing refers to any more is
    /// read afresh from its file the next time it is asked for. Registered assets and templates are always kept.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Start(ReleaseUnreferencedWork);

    /// <summary>
    /// Reads the asset files afresh, all or nothing. The store forgets what it read from files, except the assets
    /// <paramref name="keep"/> picks, which stay as they are under their paths; then <paramref name="rebuild"/> runs and
    /// reads what it needs (registering what it builds). If it throws, the store holds exactly what it held before,
    /// registrations included, and the exception goes on to the caller: what was in play stays in play.
    /// </summary>
    public static void Reload(Action rebuild, Func<Asset, bool> keep)
    {
        var before = new Dictionary<string, CachedAsset>(Cache, StringComparer.Ordinal);
        var forget = new List<string>();
        foreach (var (key, entry) in Cache)
        {
            if (!entry.IsRegistered && (entry.Get() is not { } held || !keep(held)))
            {
                forget.Add(key);
            }
        }

        foreach (var key in forget)
        {
            Cache.Remove(key);
        }

        try
        {
            rebuild();
        }
        catch
        {
            Cache.Clear();
            foreach (var (key, entry) in before)
            {
                Cache[key] = entry;
            }

            AssetFile.Reset();
            throw;
        }

        // What the store held and now holds no more (or holds another instance of) was replaced: the templates among
        // it, and what they use, are destroyed by DestroyReplaced once nothing built from them is in play.
        foreach (var (key, entry) in before)
        {
            if (entry.Peek() is { IsDestroyed: false } old && !(Cache.TryGetValue(key, out var now) && ReferenceEquals(now.Peek(), old)))
            {
                Replaced.Add(old);
            }
        }
    }

    /// <summary>The assets replaced by a <see cref="Reload"/> and not destroyed yet, for tests and the log.</summary>
    public static int ReplacedCount => Replaced.Count;

    /// <summary>
    /// Destroys, at the end of this frame, the templates a <see cref="Reload"/> replaced (their trees with them) and the
    /// assets that only they used, read for them or made in code while they were built: a template kept outside every scene is not reclaimed otherwise, and counts
    /// among the live objects for as long as the program runs. Call it once the content built from the replaced
    /// templates is out of play (the new level is in place and the previous one on its way out). Whatever a scene
    /// object, an asset in the store or a template still in use refers to through its serialised fields is kept,
    /// and looked at again by the next call; other replaced assets (a settings file the code holds) are left as they
    /// are. Returns how many templates and assets it destroys.
    /// </summary>
    public static int DestroyReplaced()
    {
        if (Replaced.Count == 0)
        {
            return 0;
        }

        var replaced = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var candidates = new List<Asset>();
        foreach (var asset in Replaced)
        {
            if (asset is TemplateAsset { IsDestroyed: false } template)
            {
                candidates.Add(template);
                replaced.Add(template);
                replaced.Add(template.Root);
            }
        }

        // The assets the replaced templates use are theirs to take along once nothing else uses them: those the store
        // read for them (materials, clips) and those made in code as they were built (a world's track materials).
        var fromStore = new HashSet<Asset>(Replaced, ReferenceEqualityComparer.Instance);
        foreach (var obj in Reachable(candidates, stopAt: null))
        {
            if (obj is Asset asset and not TemplateAsset && !asset.IsDestroyed && (asset.ResourcePath.Length == 0 || fromStore.Contains(asset)))
            {
                candidates.Add(asset);
                replaced.Add(asset);
            }
        }

        var live = Reachable(LiveRoots(), stopAt: replaced);
        var destroyed = 0;
        Replaced.Clear();
        foreach (var asset in candidates)
        {
            var template = asset as TemplateAsset;
            if (live.Contains(asset) || (template is not null && live.Contains(template.Root)))
            {
                Replaced.Add(asset);
                continue;
            }

            if (template is not null)
            {
                EngineObject.Destroy(template.Root);
            }

            EngineObject.Destroy(asset);
            destroyed++;
        }

        return destroyed;
    }

    /// <summary>What is in play: every object of the loaded scenes (but those on their way out) and every asset the store holds.</summary>
    private static IEnumerable<EngineObject> LiveRoots()
    {
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent())
        {
            foreach (var root in scene.Roots)
            {
                yield return root;
            }
        }

        foreach (var entry in Cache.Values)
        {
            if (entry.Peek() is { } asset)
            {
                yield return asset;
            }
        }
    }

    /// <summary>
    /// Every engine object reachable from <paramref name="roots"/> through game-object trees and serialised fields. A
    /// game object on its way out is not followed; one in <paramref name="stopAt"/> is recorded but not followed, so
    /// that replaced things that refer to each other do not keep each other.
    /// </summary>
    private static HashSet<EngineObject> Reachable<T>(IEnumerable<T> roots, HashSet<EngineObject>? stopAt) where T : EngineObject
    {
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<EngineObject>();
        foreach (var root in roots)
        {
            stack.Push(root);
        }

        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsDestroyed || obj is GameObject { DestroyRequested: true } || !seen.Add(obj) || (stopAt is not null && stopAt.Contains(obj)))
            {
                continue;
            }

            switch (obj)
            {
                case GameObject go:
                    foreach (var c in go.ComponentList)
                    {
                        stack.Push(c);
                    }

                    foreach (var child in go.Transform.ChildList)
                    {
                        stack.Push(child.GameObject);
                    }

                    break;
                case Transform:
                    break;
                case TemplateAsset template:
                    stack.Push(template.Root);
                    break;
                default:
                    PushFields(obj, stack);
                    break;
            }
        }

        return seen;
    }

    private static void PushFields(object holder, Stack<EngineObject> stack)
    {
        foreach (var field in FieldPlan.For(holder.GetType()).Fields)
        {
            PushValue(field.GetValue(holder), stack);
        }
    }

    private static void PushValue(object? value, Stack<EngineObject> stack)
    {
        switch (value)
        {
            case null or string:
                return;
            case EngineObject obj:
                stack.Push(obj);
                return;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    PushValue(entry.Key, stack);
                    PushValue(entry.Value, stack);
                }

                return;
            case IEnumerable items:
                foreach (var element in items)
                {
                    PushValue(element, stack);
                }

                return;
        }

        var type = value.GetType();
        if (!FieldPlan.IsCopiedByValue(type) && FieldPlan.IsSerializableRecord(type))
        {
            PushFields(value, stack);
        }
    }

    /// <summary>
    /// A fresh copy of <paramref name="asset"/> read from its file, outside the store; <see cref="Refill"/> then makes
    /// the asset in play take its values. Reading every copy before refilling any keeps a reload all or nothing.
    /// References in the file resolve through the store as usual.
    /// </summary>
    /// <exception cref="AssetLoadException">The file cannot be read, or now holds another class.</exception>
    public static Asset ReadAgain(Asset asset)
    {
        var path = asset.ResourcePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(FileFor(path)))
        {
            throw new AssetLoadException(path + ".json", string.Empty, "the file of this asset is gone", "the file is still under the resources folder, or restart the game after removing it");
        }

        var fresh = AssetFile.Load(path, FileFor(path));
        if (fresh.GetType() != asset.GetType())
        {
            throw new AssetLoadException(path + ".json", "$type", $"the file now holds a {fresh.GetType().Name}, not the {asset.GetType().Name} in play", $"\"$type\" stays \"{asset.GetType().Name}\", or restart the game to change it");
        }

        return fresh;
    }

    /// <summary>Copies the serialised fields of <paramref name="fresh"/> (from <see cref="ReadAgain"/>) into <paramref name="asset"/>, so that everything holding the asset sees the file's new values.</summary>
    public static void Refill(Asset asset, Asset fresh)
    {
        if (fresh.GetType() != asset.GetType())
        {
            throw new ArgumentException($"A {fresh.GetType().Name} cannot refill a {asset.GetType().Name}.", nameof(fresh));
        }

        foreach (var field in Core.FieldPlan.For(asset.GetType()).Fields)
        {
            field.SetValue(asset, field.GetValue(fresh));
        }
    }

    /// <summary>Resolves a reference written in a file, reporting a broken or circular one against the referring field.</summary>
    internal static Asset? LoadReferenced(string path, Type type, string fieldPath, LoadContext ctx)
    {
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            throw ctx.Error(fieldPath, $"the reference \"{path}\" includes the file extension", $"the path leaves out \".json\", as in \"{path[..^5]}\"");
        }

        if (!IsWellFormed(path) || path.Length == 0)
        {
            throw ctx.Error(fieldPath, $"\"{path}\" is not a resource path", "the path is relative to the resources folder, uses '/' and has no '..', as in \"Modules/GameConfig\"");
        }

        if (AssetFile.IsLoading(path))
        {
            throw ctx.Error(fieldPath, $"the reference to \"{path}\" closes a cycle ({AssetFile.DescribeCycle(path)})", "assets and templates do not refer to each other in a circle; break the cycle at one of them");
        }

        var asset = LoadCore(path) ?? throw MissingReference(path, fieldPath, ctx);
        if (!type.IsInstanceOfType(asset))
        {
            throw ctx.Error(fieldPath, $"\"{path}\" is a {asset.GetType().Name}, not a {type.Name}", $"the reference points to a {type.Name}");
        }

        return asset;
    }

    private static AssetLoadException MissingReference(string path, string fieldPath, LoadContext ctx)
    {
        foreach (var (folder, sourceFolder) in BuiltFolders)
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal))
            {
                continue;
            }

            var source = sourceFolder + path[folder.Length..] + ".json";
            if (File.Exists(Path.Combine(RootDirectory, source)))
            {
                // The source's own message says what is wrong with it; this one only follows from it.
                return new AssetLoadException(ctx.File, fieldPath, $"\"{path}\" was not built, because {source} cannot be used", $"{source} is mended (its own message says how)", followsFrom: source);
            }

            return ctx.Error(fieldPath, $"no asset has the path \"{path}\", which is built from the file {source}, and there is no such file", $"the file {source} exists under the resources folder (copy one beside it and change it), or correct the path (it is case-sensitive)");
        }

        return ctx.Error(fieldPath, $"no asset has the path \"{path}\"", $"the file {path}.json exists under the resources folder, or correct the path (it is case-sensitive)");
    }

    private static Asset? LoadCore(string path)
    {
        if (TryGetCached(path, out var cached))
        {
            return cached;
        }

        var file = FileFor(path);
        if (!File.Exists(file))
        {
            return null;
        }

        var asset = AssetFile.Load(path, file);
        Cache[path] = new CachedAsset(asset, isRegistered: false);
        return asset;
    }

    private static bool TryGetCached(string path, out Asset asset)
    {
        asset = null!;
        if (!Cache.TryGetValue(path, out var entry))
        {
            return false;
        }

        var held = entry.Get();
        if (held is null || held.IsDestroyed)
        {
            Cache.Remove(path);
            return false;
        }

        asset = held;
        return true;
    }

    private static void ReleaseUnreferenced()
    {
        var gone = new List<string>();
        foreach (var (key, entry) in Cache)
        {
            if (!entry.Release())
            {
                gone.Add(key);
            }
        }

        foreach (var key in gone)
        {
            Cache.Remove(key);
        }
    }

    private static string FileFor(string path) => Path.Combine(RootDirectory, path + ".json");

    private static bool IsUnder(string key, string folder) =>
        folder.Length == 0 || key == folder || (key.Length > folder.Length && key[folder.Length] == '/' && key.StartsWith(folder, StringComparison.Ordinal));

    private static void CheckPath(string path, bool allowEmpty)
    {
        if ((path.Length == 0 && !allowEmpty) || !IsWellFormed(path))
        {
            throw new ArgumentException($"'{path}' is not a resource path: use a path relative to the resources folder with '/' and without '..' or an extension, such as \"Modules/GameConfig\".", nameof(path));
        }
    }

    private static bool IsWellFormed(string path) =>
        !path.StartsWith('/') && !path.Contains('\\', StringComparison.Ordinal) && !path.Contains("//", StringComparison.Ordinal)
        && !path.Split('/').Contains("..") && !Path.IsPathRooted(path);

    internal static void Reset()
    {
        Cache.Clear();
        Replaced.Clear();
        BuiltFolders.Clear();
        AssetFile.Reset();
        s_rootDirectory = null;
    }

    /// <summary>An asset held strongly, or only weakly once released, so that it survives exactly as long as something uses it.</summary>
    private sealed class CachedAsset(Asset asset, bool isRegistered)
    {
        private Asset? _strong = asset;
        private readonly WeakReference<Asset> _weak = new(asset);

        public bool IsRegistered { get; } = isRegistered;

        public Asset? Get()
        {
            if (_strong is null && _weak.TryGetTarget(out var target))
            {
                // Asked for again while still alive: it is in use, so hold it again.
                _strong = target;
            }

            return _strong;
        }

        /// <summary>The asset if it is still alive, without taking a strong hold of it again.</summary>
        public Asset? Peek() => _strong ?? (_weak.TryGetTarget(out var target) ? target : null);

        /// <summary>
        /// Drops the strong hold of a file asset; false once the asset is gone. A template keeps its hold: its tree lies
        /// outside every scene, so once the collector took it its objects would count as live for the rest of the run,
        /// no reload could destroy them, and loading its path again would build a second tree beside them.
        /// </summary>
        public bool Release()
        {
            if (!IsRegistered && _strong is not TemplateAsset)
            {
                _strong = null;
            }

            return _strong is not null || (_weak.TryGetTarget(out var target) && !target.IsDestroyed);
        }
    }
}
