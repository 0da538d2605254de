using Tinmarsh.Engine.Assets;

namespace Tinmarsh.Engine.Tests.Assets;

/// <summary>A temporary resources folder that the store reads from while a test runs.</summary>
public sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "scoopfall-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.RootDirectory = Root;
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="json"/> as the file of resource path <paramref name="path"/>.</summary>
    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
