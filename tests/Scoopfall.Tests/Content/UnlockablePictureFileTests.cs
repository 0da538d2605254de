/*
 * Checks the unlockables of the booted game's progress database against the image files on disk,
 * reading each PNG's size straight from its header rather than decoding the picture.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Game.Content;
using Tinmarsh.Game.Unlockables;

namespace Scoopfall.Tests.Content;

public sealed class UnlockablePictureFileTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryShippedUnlockableHasANameAPictureAndASilhouetteOfTheSameSize()
    {
        _host.Boot(typeof(LevelBuilder).Assembly);
        // Picture paths are relative to the parent of the resources root and carry no extension,
        // so ".png" is added below.
        var assets = Path.GetDirectoryName(Resources.RootDirectory)!;
        var unlockables = ProgressDatabase.Instance.Unlockables;
        Assert.NotEmpty(unlockables);
        foreach (var u in unlockables)
        {
            Assert.NotEmpty(u.unlockableName);
            var picture = Path.Combine(assets, u.picture + ".png");
            var silhouette = Path.Combine(assets, u.silhouette + ".png");
            Assert.True(File.Exists(picture), $"{u.unlockableName}: no picture at {picture}");
            Assert.True(File.Exists(silhouette), $"{u.unlockableName}: no silhouette at {silhouette}");
            Assert.Equal(PngSize(picture), PngSize(silhouette));
        }

        // No two unlockables may share a picture.
        Assert.Equal(unlockables.Count, unlockables.Select(static u => u.picture).Distinct().Count());
    }

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then a 4-byte length and the 4-byte type IHDR, so
        // width and height sit at offsets 16 and 20 as big-endian integers.
        var header = File.ReadAllBytes(path).AsSpan(16, 8);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }
}
