using System.Text.RegularExpressions;

namespace Scoopfall.Tests;

/// <summary>
/// docs/ARCHITECTURE.md names files and types in backticks; when one moves or is renamed the map is wrong, so every
/// such name must still be found: a path from the repository's root as a file or folder, a bare <c>Name.cs</c> as a
/// file somewhere in the repository, and each identifier of a code name somewhere in the sources.
/// </summary>
public sealed partial class ArchitectureDocTests
{
    private static readonly string[] RootFolders = ["src/", "tests/", "samples/", "bench/", "docs/"];

    [Fact]
    public void EveryFileAndNameTheMapGivesExists()
    {
        var root = RepositoryRoot();
        var doc = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(static f => !IsBuildOutput(f))
            .ToList();
        var fileNames = files.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files.Where(static f => f.EndsWith(".cs", StringComparison.Ordinal) || (f.EndsWith(".json", StringComparison.Ordinal) && f.Contains("Assets", StringComparison.Ordinal))))
        {
            foreach (Match m in Identifier().Matches(File.ReadAllText(file)))
            {
                words.Add(m.Value);
            }
        }

        var missing = new List<string>();
        var checkedNames = 0;
        foreach (Match span in Backticked().Matches(doc))
        {
            var text = span.Groups[1].Value;
            if (text.StartsWith('-'))
            {
                continue; // an option; the README's options table is where those are kept true
            }

            if (text.Contains('/', StringComparison.Ordinal))
            {
                if (RootFolders.Any(r => text.StartsWith(r, StringComparison.Ordinal)))
                {
                    checkedNames++;
                    var full = Path.Combine(root, text.TrimEnd('/'));
                    if (!File.Exists(full) && !Directory.Exists(full))
                    {
                        missing.Add($"path `{text}`");
                    }
                }

                continue; // a path inside the data or resources folder, or a URL
            }

            if (FileName().IsMatch(text))
            {
                if (text.EndsWith(".cs", StringComparison.Ordinal))
                {
                    checkedNames++;
                    if (!fileNames.Contains(text))
                    {
                        missing.Add($"file `{text}`");
                    }
                }

                continue;
            }

            // Quoted text inside a code name ("Levels") is data, not a name.
            foreach (Match id in Identifier().Matches(Quoted().Replace(text, string.Empty)))
            {
                checkedNames++;
                if (!words.Contains(id.Value))
                {
                    missing.Add($"name `{id.Value}` (in `{text}`)");
                }
            }
        }

        Assert.True(checkedNames > 200, $"docs/ARCHITECTURE.md gave only {checkedNames} names to check; is the file there and in backticks?");
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names what the code no longer has; correct the map:\n" + string.Join("\n", missing));
    }

    private static bool IsBuildOutput(string path) =>
        path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
        || path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
        || path.Contains($"{Path.DirectorySeparatorChar}.git{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Scoopfall.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return dir.FullName;
    }

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Backticked();

    [GeneratedRegex(@"^[\w.-]+\.[a-z]+$")]
    private static partial Regex FileName();

    [GeneratedRegex("[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();
}
