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

    public string Path { get; }

    /// <summary>The last segment of the path.</summary>
    public string Name { get; }

    /// <summary>Index in the build list, -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    internal List<GameObject> Roots => _roots;

    /// <summary>Copies the root objects into <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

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

    public override string ToString() => Path;
}
