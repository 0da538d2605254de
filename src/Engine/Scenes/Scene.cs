using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Scenes;

/// <summary>A loaded scene: its path, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        IsLoaded = true;
    }

    /// <summary>
    /// The path the scene has in the build list ("Scenes/Game"); "Untitled" for the scene made when objects were
    /// created before any load, "DontDestroyOnLoad" for the persistent one.
    /// </summary>
    public string Path { get; }

    /// <summary>The last segment of the path.</summary>
    public string Name { get; }

    /// <summary>Index in the build list, -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// True from the load until the scene is unloaded; an unloaded scene cannot be made active again.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The number of objects at the root of the scene.</summary>
    public int RootCount => _roots.Count;

    internal List<GameObject> Roots => _roots;

    /// <summary>Copies the root objects into <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    /// <summary>The root objects, in order, in a new list.</summary>
    public List<GameObject> GetRootGameObjects() => [.. _roots];

    // Which scene's root list holds an object is kept on the object, so adding a root costs the same with 100 or
    // 100,000 of them; a removal still searches, from the newest end, where most destroyed objects are found.
    internal void AddRoot(GameObject go)
    {
        if (!ReferenceEquals(go.RootListOf, this))
        {
            go.RootListOf?.RemoveRoot(go);
            go.RootListOf = this;
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!ReferenceEquals(go.RootListOf, this))
        {
            return;
        }

        go.RootListOf = null;
        var index = _roots.LastIndexOf(go);
        if (index >= 0)
        {
            _roots.RemoveAt(index);
        }
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>The path, for the log.</summary>
    public override string ToString() => Path;
}
