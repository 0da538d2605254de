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

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>The path, for the log.</summary>
    public override string ToString() => Path;
}
