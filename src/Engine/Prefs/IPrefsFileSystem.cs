namespace Tinmarsh.Engine.Prefs;

/// <summary>
/// The file-system steps the prefs store takes, one method per step, so that a test can make any single step
/// fail and check that the file on disk is still either the old or the new contents.
/// </summary>
internal interface IPrefsFileSystem
{
    bool FileExists(string path);

    /// <summary>
    /// The file's bytes; an <see cref="IOException"/> saying so when it holds more than <paramref name="maxBytes"/>
    /// (read no further than that, so a link to an endless device or a file grown huge cannot exhaust memory).
    /// </summary>
    byte[] ReadAllBytes(string path, int maxBytes);

    void CreateDirectory(string path);

    /// <summary>Creates <paramref name="path"/> for writing; fails when anything, a link included, is already there.</summary>
    Stream Create(string path);

    void Write(Stream stream, ReadOnlySpan<byte> bytes);

    /// <summary>Forces what was written to <paramref name="stream"/> onto the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/> in one step, replacing it if it exists.</summary>
    void Rename(string source, string destination);

    /// <summary>Forces the folder's entries (a rename just made in it) onto the disk.</summary>
    void FlushDirectory(string directory);

    void Delete(string path);
}
