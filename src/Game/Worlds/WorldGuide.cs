/*
 * Builds the Markdown reference to a world file as one paragraph followed by a table for each row
 * of a static list. Each row pairs a data class with a fresh instance and hand-written texts keyed
 * by field name. Append walks the class's fields by reflection, takes each default from the
 * instance and joins it to its text, so defaults follow the code while units and meanings are kept
 * by hand. A field without a text stops the run with an exception. The private helpers turn values
 * into culture-independent text, and the list uses some of them too while it is being built.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Worlds;

/// <summary>
/// The designer's reference to a world file, written from the code as the layout's is: every field of a world
/// and of each of its parts, with its default (read from a fresh object), its unit and the limits the file is
/// held to. The content guide carries it.
/// </summary>
public static class WorldGuide
{
    /// <summary>
    /// Array order is the order of the tables in the guide. Keys must equal the C# field names
    /// exactly, case included, because the lookup is ordinal; renaming a field means renaming its
    /// key. Type and Fresh must name the same class, since the defaults are read from Fresh through
    /// the fields of Type. Limits interpolated from constants, such as World.MaxDensity, follow the
    /// code, but those written as plain text, such as the tempo's 40 to 240, must be edited here by
    /// hand.
    /// </summary>
    private static readonly (Type Type, object Fresh, string Heading, Dictionary<string, (string Unit, string Meaning)> Fields)[] Tables =
    [
        (typeof(World), new World(), "A world (`Worlds/<levels>.json`, `\"$type\": \"World\"`) has these fields:", new(StringComparer.Ordinal)
        {
            ["title"] = ("text", "the world's name, for the log"),
            ["track"] = ("surface", "the track's surface, as below; by default " + Default(new World().track.color) + " with no texture"),
            ["trackEdge"] = ("colour", "the raised edges of the track"),
            ["laneLine"] = ("colour", "the lines between the lanes"),
            ["ground"] = ("surface", "the ground beside and below the track, as below; by default " + Default(new World().ground.color) + " with no texture"),
            ["sky"] = ("object", "`top` and `horizon`, below"),
            ["fog"] = ("object", "`color`, `start` and `end`, below"),
            ["light"] = ("object", "`color`, `intensity` and `ambient`, below"),
            ["music"] = ("object", "`tempo`, `key` and `instrument`, below"),
            ["props"] = ("list", "the kinds of scenery, each an object as below"),
        }),
        (typeof(WorldSurface), new WorldSurface(), "A surface (`track`, `ground`):", new(StringComparer.Ordinal)
        {
            ["color"] = ("colour", "`\"#RRGGBB\"`, multiplied into the texture"),
            ["texture"] = ("name", "empty for the colour alone, a built-in `checker`, `stripes` or `dots`, or a PNG under `Assets/Textures/` by its path from `Assets/` without `.png` (such as `Textures/waffle`); a texture that is not there is named by the checks before play"),
            ["tileSize"] = ("world units", "across and along: the surface one repeat of the texture covers, from 0.05 to 1000"),
        }),
        (typeof(WorldSky), new WorldSky(), "`sky` (seen when the camera rises past the finish):", new(StringComparer.Ordinal)
        {
            ["top"] = ("colour", "the sky high up"),
            ["horizon"] = ("colour", "where the sky meets the ground; best the fog's colour, so that the ground fades into the sky without a seam"),
        }),
        (typeof(WorldFog), new WorldFog(), "`fog`:", new(StringComparer.Ordinal)
        {
            ["color"] = ("colour", "what far surfaces fade into"),
            ["start"] = ("world units", "from the eye, where the fog begins, from 0"),
            ["end"] = ("world units", "where it hides a surface wholly, farther than `start`"),
        }),
        (typeof(WorldLight), new WorldLight(), "`light`:", new(StringComparer.Ordinal)
        {
            ["color"] = ("colour", "the sunlight"),
            ["intensity"] = ("factor", "the sun's strength, from 0 to 4"),
            ["ambient"] = ("colour", "the light that reaches every surface from all around"),
        }),
        (typeof(WorldMusic), new WorldMusic(), "`music` (the game's tune, as this world plays it):", new(StringComparer.Ordinal)
        {
            ["tempo"] = ("beats a minute", "from 40 to 240"),
            ["key"] = ("semitones", "above (or below) C, from -12 to 12"),
            ["instrument"] = ("name", "the melody's waveform: " + Choices(Enum.GetNames<WorldInstrument>())),
        }),
        (typeof(WorldProp), new WorldProp(), "Each entry of `props`, scattered along both sides of every level of the world:", new(StringComparer.Ordinal)
        {
            ["name"] = ("text", "what the prop is, for the scene's object names"),
            ["density"] = ("props", string.Create(CultureInfo.InvariantCulture, $"along 100 world units of track, both sides together, from 0 to {World.MaxDensity}; all the props of a level, each of their parts counted, stand at most {WorldDressing.MaxShapesPerLevel:N0} shapes, or the world is refused naming the layout")),
            ["minDistance"] = ("world units", "the nearest gap between the prop's side and the track's edge, from 0 (so no prop stands on the track)"),
            ["maxDistance"] = ("world units", string.Create(CultureInfo.InvariantCulture, $"the farthest gap, from `minDistance` to {World.MaxDistance}")),
            ["minScale"] = ("factor", "the smallest copy, above 0"),
            ["maxScale"] = ("factor", "the largest copy, from `minScale` to 10"),
            ["parts"] = ("list", string.Create(CultureInfo.InvariantCulture, $"the shapes the prop is built of, 1 to {World.MaxParts}, each an object as below")),
        }),
        (typeof(WorldPropPart), new WorldPropPart(), "Each entry of `parts`:", new(StringComparer.Ordinal)
        {
            ["mesh"] = ("name", "`Cube`, `Sphere`, `Cylinder`, `Cone`, `Capsule`, `Plane` or `Torus`"),
            ["size"] = ("world units", "its extent along x, y and z, each above 0"),
            ["offset"] = ("world units", "where its centre stands from the prop's foot on the ground (y up)"),
            ["rotation"] = ("degrees", "Euler angles"),
            ["color"] = ("colour", "`\"#RRGGBB\"`"),
            ["texture"] = ("name", "as a surface's"),
        }),
    ];

    /// <summary>Appends the world section to the content guide.</summary>
    /// <exception cref="InvalidOperationException">A field has no description here: a new one was added without one.</exception>
    public static void Append(StringBuilder md)
    {
        md.AppendLine("A world dresses a run of layouts: the file `Worlds/Level_03-05.json` is the world of `Levels/Level_03.json` to `Levels/Level_05.json` (`Level_12.json` names one layout); no layout may be named by two files, and a layout that no file names is played in the world before it. A field left out takes its default.");
        foreach (var (type, fresh, heading, fields) in Tables)
        {
            // The blank line ends the table before it; without it Markdown would take the heading
            // as one more row. The one after the heading keeps the header row from joining that
            // paragraph.
            md.AppendLine();
            md.AppendLine(heading);
            md.AppendLine();
            md.AppendLine("| field | default | unit | meaning |");
            md.AppendLine("|---|---|---|---|");
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Reflection yields public instance fields alone, so a property such as
                // WorldMusic.Waveform needs no entry and gets no row.
                if (!fields.TryGetValue(field.Name, out var d))
                {
                    // By now the paragraph, earlier tables and earlier rows are already in the
                    // caller's builder, so a caller that catches this holds a partial guide.
                    throw new InvalidOperationException($"WorldGuide: the field {type.Name}.{field.Name} has no description; add one to WorldGuide.");
                }

                // The texts go in unescaped, so a vertical bar in a unit or meaning would split
                // its cell. For WorldMusic.tempo the row reads: `tempo`, `104`, beats a minute,
                // from 40 to 240.
                md.AppendLine(CultureInfo.InvariantCulture, $"| `{field.Name}` | {Default(field.GetValue(fresh))} | {d.Unit} | {d.Meaning} |");
            }
        }
    }

    /// <summary>
    /// The runtime type of the boxed value picks the arm. An empty list prints as `[]`, while a
    /// filled one, like a nested sky or fog, falls to "an object". A new field of a type without an
    /// arm, such as bool, would land there too, so give it an arm first.
    /// </summary>
    private static string Default(object? value) => value switch
    {
        string { Length: 0 } => "`\"\"`",
        string s => $"`\"{s}\"`",
        System.Collections.ICollection { Count: 0 } => "`[]`",
        float f => "`" + Number(f) + "`",
        int i => "`" + i.ToString(CultureInfo.InvariantCulture) + "`",
        Enum e => "`" + e + "`",
        Color c => "`\"#" + Byte(c.R) + Byte(c.G) + Byte(c.B) + "\"`",
        Vector2 v => $"`[{Number(v.X)}, {Number(v.Y)}]`",
        Vector3 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]`",
        null => "none",
        _ => "an object",
    };

    /// <summary>"`A`, `B` or `C`".</summary>
    private static string Choices(string[] names) =>
        names.Length == 1 ? $"`{names[0]}`" : string.Join(", ", names[..^1].Select(static n => $"`{n}`")) + $" or `{names[^1]}`";

    /// <summary>
    /// The invariant culture keeps the point in 1.05; a decimal comma would blur with the commas
    /// between vector components.
    /// </summary>
    private static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Scales a channel to 0 to 255 and writes two hex digits: 0.48 gives 122.4, rounded to 122, so
    /// "7A". The clamp holds the width at two, as 1.2 would otherwise give 306, which is "132".
    /// </summary>
    private static string Byte(float channel) => ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
