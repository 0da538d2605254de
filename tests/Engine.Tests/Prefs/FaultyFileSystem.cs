/*
 * Passes prefs file calls to the real disk while letting a test inject failures into a save. Each
 * save step first asks ShouldFail, which spends one failure from the count the test has set, and
 * then either throws an IOException or goes on to the disk. Outside Write, the throw comes before
 * the disk call, so a failed flush or rename has changed nothing.
 */
using Tinmarsh.Engine.Prefs;

namespace Tinmarsh.Engine.Tests.Prefs;

/// <summary>The save steps a test can make fail.</summary>
public enum SaveStep
{
    Write,
    Flush,
    Rename,
    FlushFolder,
}

/// <summary>The real file system, except that one save step fails a given number of times; a failing write leaves half the bytes behind.</summary>
internal sealed class FaultyFileSystem : IPrefsFileSystem
{
    private readonly IPrefsFileSystem _disk = DiskFileSystem.Instance;

    public SaveStep? FailingStep { get; set; }

    public int FailuresLeft { get; set; }

    public int Creates { get; private set; }

    public bool FileExists(string path) => _disk.FileExists(path);

    public byte[] ReadAllBytes(string path, int maxBytes) => _disk.ReadAllBytes(path, maxBytes);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public Stream Create(string path)
    {
        // Counted before the disk call, so an attempt that throws counts too.
        Creates++;
        return _disk.Create(path);
    }

    public void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        if (ShouldFail(SaveStep.Write))
        {
            // The half is rounded down: 5 bytes leave 2, and a single byte leaves none.
            _disk.Write(stream, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device.");
        }

        _disk.Write(stream, bytes);
    }

    public void FlushToDisk(Stream stream)
    {
        FailIf(SaveStep.Flush);
        _disk.FlushToDisk(stream);
    }

    public void Rename(string source, string destination)
    {
        FailIf(SaveStep.Rename);
        _disk.Rename(source, destination);
    }

    public void FlushDirectory(string directory)
    {
        FailIf(SaveStep.FlushFolder);
        _disk.FlushDirectory(directory);
    }

    public void Delete(string path) => _disk.Delete(path);

    private void FailIf(SaveStep step)
    {
        if (ShouldFail(step))
        {
            throw new IOException($"Injected failure of the {step} step.");
        }
    }

    private bool ShouldFail(SaveStep step)
    {
        // A null FailingStep equals no step, so nothing fails; a step that does not match leaves
        // the count untouched.
        if (FailingStep != step || FailuresLeft <= 0)
        {
            return false;
        }

        FailuresLeft--;
        return true;
    }
}
