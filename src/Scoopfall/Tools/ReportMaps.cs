using System.Globalization;
using System.Text;
using Scoopfall.Editor;
using Tinmarsh.Game.Content;

namespace Scoopfall.Tools;

/// <summary>The report's maps: each level from above as <c>level-NN-map.png</c>, drawn as the level editor draws it, without a window.</summary>
internal static class ReportMaps
{
    public static string FileName(int number) => string.Create(CultureInfo.InvariantCulture, $"level-{number:00}-map.png");

    /// <summary>Saves the map of every level in <paramref name="levels"/> into <paramref name="dir"/>; returns the section of the report that shows them.</summary>
    public static string Save(string dir, IReadOnlyList<SurveyedLevel> levels, string? assetsDir)
    {
        var resources = Path.Combine(assetsDir ?? Path.Combine(AppContext.BaseDirectory, "Assets"), "Resources");
        var fonts = MapFonts.Load();
        var md = new StringBuilder().AppendLine().AppendLine("## Maps").AppendLine();
        md.AppendLine("Each level from above, as `--edit N` shows it: distance runs up from the start, with the finish line and the customers past it.").AppendLine();
        foreach (var level in levels)
        {
            var layout = Path.Combine(resources, ContentRegistry.LayoutFolder, level.Name + ".json");
            var heading = string.Create(CultureInfo.InvariantCulture, $"Level {level.Number}{(level.Title.Length > 0 ? " · " + level.Title : string.Empty)}");
            try
            {
                LevelMapPicture.Save(layout, Path.Combine(dir, FileName(level.Number)), heading, fonts);
                md.AppendLine(CultureInfo.InvariantCulture, $"![{heading}]({FileName(level.Number)})").AppendLine();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                md.AppendLine(CultureInfo.InvariantCulture, $"- {level.Describe()}: no map ({ex.Message})").AppendLine();
            }
        }

        return md.ToString();
    }
}
