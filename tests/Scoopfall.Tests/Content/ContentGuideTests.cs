/*
 * Holds the README's designer reference and the content types to each other. One test cuts the
 * guide out of README.md between its markers and compares it with what ContentGuide.Markdown()
 * writes now. The other two use reflection to check that the generated text has a table row for
 * the kinds and public fields, so a field added to a listed type must also reach the guide.
 */
using Tinmarsh.Game.Content;

namespace Scoopfall.Tests.Content;

public sealed class ContentGuideTests
{
    [Fact]
    public void TheReadmesDesignerReferenceIsTheOneTheCodeWrites()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Takes the nearest README.md at or above the test binaries.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        // Line endings are made equal on both sides, so a checkout with CRLF does not fail the
        // comparison.
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        var begin = readme.IndexOf(ContentGuide.BeginMarker, StringComparison.Ordinal);
        var end = readme.IndexOf(ContentGuide.EndMarker, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, "README.md has no content guide between its markers");

        // The slice keeps both markers, and the added newline stands for the one that ends the
        // generated text.
        var written = readme[begin..(end + ContentGuide.EndMarker.Length)] + "\n";
        Assert.True(
            written == ContentGuide.Markdown().Replace("\r\n", "\n", StringComparison.Ordinal),
            "README.md's content guide is not what the code says; paste the output of `dotnet run --project src/Scoopfall -- --describe-content` over it.");
    }

    [Fact]
    public void TheGuideNamesEveryKindAndEveryFieldOfALayout()
    {
        var guide = ContentGuide.Markdown();

        Assert.All(Enum.GetNames<PlacementKind>(), kind => Assert.Contains($"| `{kind}` |", guide, StringComparison.Ordinal));
        Assert.All(typeof(LevelPlacement).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Concat(typeof(LevelLayout).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)), f => Assert.Contains($"| `{f.Name}` |", guide, StringComparison.Ordinal));
        // Pins one whole row, so the default value and the unit are checked and not just the name.
        Assert.Contains("| `spacing` | `1.6` | world units |", guide, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGuideNamesEveryFieldOfAWorldFileAndItsParts()
    {
        var guide = ContentGuide.Markdown();
        // A new part type of a world file has to be added here by hand, or its fields go
        // unchecked.
        Type[] types = [typeof(Tinmarsh.Game.Worlds.World), typeof(Tinmarsh.Game.Worlds.WorldSurface), typeof(Tinmarsh.Game.Worlds.WorldSky), typeof(Tinmarsh.Game.Worlds.WorldFog), typeof(Tinmarsh.Game.Worlds.WorldLight), typeof(Tinmarsh.Game.Worlds.WorldMusic), typeof(Tinmarsh.Game.Worlds.WorldProp), typeof(Tinmarsh.Game.Worlds.WorldPropPart)];

        Assert.All(types.SelectMany(static t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)), f => Assert.Contains($"| `{f.Name}` |", guide, StringComparison.Ordinal));
        Assert.Contains("| `tempo` | `104` | beats a minute |", guide, StringComparison.Ordinal);
        Assert.Contains("| `size` | `[1, 1, 1]` | world units |", guide, StringComparison.Ordinal);
    }
}
