using System.Security.Cryptography;
using System.Text;

namespace Scoopfall.Replays;

/// <summary>The fingerprint of the content a run plays: every file under <c>Assets/Resources</c>, by path and bytes.</summary>
public static class ContentHash
{
    /// <summary>Hex SHA-256 over the sorted relative paths and contents of the files under <paramref name="resourcesFolder"/>.</summary>
    public static string Of(string resourcesFolder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(resourcesFolder))
        {
            var files = Directory.GetFiles(resourcesFolder, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: Path.GetRelativePath(resourcesFolder, f).Replace('\\', '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                var bytes = File.ReadAllBytes(full);
                hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n" + bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                hash.AppendData(bytes);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The content of this program: the Resources folder beside the executable.</summary>
    public static string OfThisProgram() => Of(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources"));
}
