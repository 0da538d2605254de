/*
 * Runs the asset store against real files in temporary folders, to pin down which links a scan
 * follows and when it refuses a folder. Each test writes its files first, then calls LoadAll with
 * an empty path, which covers the whole resources folder, and checks the resource paths or the
 * error text. xUnit builds a new instance for each case, so no case sees the files of another, and
 * Dispose removes them.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

/// <summary>What the store finds under its folder when links, depth and size are not what a designer's folder holds.</summary>
public sealed class FolderScanTests : IDisposable
{
    private const string Probe = """{ "$type": "ProbeAsset", "count": 1 }""";

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _files = new();
    private readonly string _outside = Directory.CreateTempSubdirectory("scoopfall-outside-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    [Fact]
    public void LinksAreFollowedInsideTheFolderOnlyAndNeverTwiceIntoOneFolder()
    {
        _files.Write("Levels/A", Probe);
        _files.Write("Shared/B", Probe);
        File.WriteAllText(Path.Combine(_outside, "Outside.json"), Probe);
        var levels = Path.Combine(_files.Root, "Levels");
        File.CreateSymbolicLink(Path.Combine(levels, "Linked.json"), Path.Combine(_files.Root, "Shared", "B.json"));
        File.CreateSymbolicLink(Path.Combine(levels, "Escaped.json"), Path.Combine(_outside, "Outside.json"));
        Directory.CreateSymbolicLink(Path.Combine(levels, "Away"), _outside);
        // The target is relative to the link's own folder, so Up leads from Levels back to the
        // root, and a scan that entered it again would come round to Levels without end.
        Directory.CreateSymbolicLink(Path.Combine(levels, "Up"), "..");
        File.CreateSymbolicLink(Path.Combine(levels, "Broken.json"), Path.Combine(_files.Root, "nothing.json"));

        var all = Resources.LoadAll<ProbeAsset>(string.Empty).Select(static a => a.ResourcePath);

        // Linked appears under the path of the link, although its target is listed as Shared/B
        // too; a file may be found twice, a folder may not.
        Assert.Equal(["Levels/A", "Levels/Linked", "Shared/B"], all);
        Assert.Null(FolderScan.Of(_files.Root).Problem);
    }

    [Theory]
    [InlineData("deep", "lies more than 16 folders below the resources folder")]
    [InlineData("many", "the resources folder holds more than 10000 files and folders")]
    public void AFolderBeyondTheScansBoundsIsRefusedNamingTheBound(string shape, string problem)
    {
        if (shape == "deep")
        {
            // One folder past the bound: with the 16 named in the message, Deepest lies under 17
            // nested folders.
            _files.Write(string.Join('/', Enumerable.Repeat("Nest", FolderScan.MaxDepth + 1)) + "/Deepest", Probe);
        }
        else
        {
            var folder = Path.Combine(_files.Root, "Generated");
            Directory.CreateDirectory(folder);
            // The <= makes one file more than the bound, 10001 in all. They are .txt files, so the
            // bound has to count entries that are no assets.
            for (var i = 0; i <= FolderScan.MaxEntries; i++)
            {
                File.WriteAllText(Path.Combine(folder, $"{i}.txt"), string.Empty);
            }
        }

        var error = Assert.Throws<AssetLoadException>(() => Resources.LoadAll<ProbeAsset>(string.Empty));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("Make sure", error.Message, StringComparison.Ordinal);
    }
}
