namespace Tinmarsh.Engine.Assets;

/// <summary>
/// The resource store: every asset under <c>Assets/Resources</c>, by path without extension. One path always
/// yields one instance. Tests and content code may also register assets made in code.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Asset> Registered = new(StringComparer.Ordinal);

    /// <summary>Every asset of type T (or derived) whose path lies under <paramref name="path"/>; "" means all of them. Ordered by path.</summary>
    public static T[] LoadAll<T>(string path) where T : Asset
    {
        var prefix = path.Length == 0 || path.EndsWith('/') ? path : path + "/";
        var found = new List<(string Path, T Asset)>();
        foreach (var (key, asset) in Registered)
        {
            if (asset is T match && (path.Length == 0 || key == path || key.StartsWith(prefix, StringComparison.Ordinal)))
            {
                found.Add((key, match));
            }
        }

        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found.ConvertAll(static f => f.Asset).ToArray();
    }

    /// <summary>The asset at exactly <paramref name="path"/>, if it is a T.</summary>
    public static T? Load<T>(string path) where T : Asset => Registered.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>Makes an asset created in code reachable under <paramref name="path"/>.</summary>
    public static void Register(string path, Asset asset)
    {
        asset.ResourcePath = path;
        if (string.IsNullOrEmpty(asset.Name))
        {
            var slash = path.LastIndexOf('/');
            asset.Name = slash >= 0 ? path[(slash + 1)..] : path;
        }

        Registered[path] = asset;
    }

    internal static void Reset() => Registered.Clear();
}
