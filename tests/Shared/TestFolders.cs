namespace Scoopfall.TestSupport;

/// <summary>Copies of folders for tests that change content on disk (an Assets folder above all) without touching the build's own.</summary>
internal static class TestFolders
{
    /// <summary>Copies every folder and file under <paramref name="from"/> into <paramref name="to"/>, empty folders too.</summary>
    public static void CopyTree(string from, string to, bool overwrite = false)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite);
        }
    }
}
