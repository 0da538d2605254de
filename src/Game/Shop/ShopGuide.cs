/*
 * Builds the shop section of the content guide as Markdown in the caller's StringBuilder. Append
 * writes an introduction, then one table for each kind of look and a last one for LookMaterial.
 * Table finds the rows by reflection over the public instance fields, takes each default from a
 * fresh object through Default, and joins it to the unit and meaning written by hand in the
 * dictionaries here. The field's name is the only link between the two, so renaming a field means
 * renaming its key.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Game.Shop;

/// <summary>
/// The designer's reference to the shop's files, written from the code as the layout's and the world's are: every
/// field of each kind of look, with its default (read from a fresh object), its unit and the limits the file is
/// held to. The content guide carries it.
/// </summary>
public static class ShopGuide
{
    /// <summary>
    /// Shared by the three kinds of look, whose dictionaries start as copies of it. It must stay
    /// declared above Tables: static initializers run in textual order, and the copies would
    /// otherwise be made from null.
    /// </summary>
    private static readonly Dictionary<string, (string Unit, string Meaning)> Common = new(StringComparer.Ordinal)
    {
        ["title"] = ("text", "the name the shop shows, 1 to 24 characters"),
        ["price"] = ("money", string.Create(CultureInfo.InvariantCulture, $"what it costs from the wallet, from 0 to {Wallet.MaxTotal}; a look of price 0 is every player's from the start")),
    };

    /// <summary>
    /// The price and rate limits come from constants, but the other ranges are typed into the text,
    /// so a changed limit in ShopItem.OnLoaded or TrailLook.Check must be changed here too.
    /// </summary>
    private static readonly (Type Type, ShopItem Fresh, string Heading, Dictionary<string, (string Unit, string Meaning)> Fields)[] Tables =
    [
        (typeof(HandLook), new HandLook(), "A hand look (`\"$type\": \"HandLook\"`, such as `Shop/Hands/Robot.json`):", new(Common, StringComparer.Ordinal)
        {
            ["materials"] = ("object", "from the name of one of the game's materials under `Materials/` (the hand is made of `Skin`, `Sleeve` and `CupRim`, the cuff) to what the look shows instead, each an object as below; the materials not named keep their looks"),
        }),
        (typeof(ConeLook), new ConeLook(), "A cone look (`\"$type\": \"ConeLook\"`, such as `Shop/Cones/Rainbow.json`), worn by every cone of the level, the upgraded models too:", new(Common, StringComparer.Ordinal)
        {
            ["materials"] = ("object", "as a hand look's; the cones are made of `Waffle`, `WaffleRim`, `PaperCup`, `CupRim`, `FancyCone`, `ChocolateDip` and the creams `VanillaCream`, `MintCream` and `StrawberryCream`, and their toppings of their own materials"),
        }),
        (typeof(TrailLook), new TrailLook(), "A trail (`\"$type\": \"TrailLook\"`, such as `Shop/Trails/Sparkles.json`): particles left behind the chain, from just behind the hand; none is worn until one is bought:", new(Common, StringComparer.Ordinal)
        {
            ["color"] = ("colour", "`\"#RRGGBB\"` or `\"#RRGGBBAA\"`, a particle's colour as it is made"),
            ["endColor"] = ("colour", "its colour as it ends; an alpha of `00` fades it out"),
            ["size"] = ("world units", "a particle's size as it is made, from 0.01 to 3"),
            ["endSize"] = ("world units", "its size as it ends, from 0 to 3"),
            ["rate"] = ("particles a second", string.Create(CultureInfo.InvariantCulture, $"from 1 to {TrailLook.MaxRate}")),
            ["lifetime"] = ("seconds", "how long each particle lasts, from 0.05 to 5"),
            ["speed"] = ("world units a second", "how fast a particle leaves the chain, upward in a wide cone, from 0 to 20"),
            ["gravity"] = ("world units a second squared", "pulls the particles down (a negative value lifts them, as bubbles), from -20 to 20"),
        }),
    ];

    /// <summary>
    /// Does not start from Common, because LookMaterial is no ShopItem and has neither title nor
    /// price.
    /// </summary>
    private static readonly Dictionary<string, (string Unit, string Meaning)> LookMaterialFields = new(StringComparer.Ordinal)
    {
        ["color"] = ("colour", "`\"#RRGGBB\"`, multiplied into the texture"),
        ["texture"] = ("name", "empty for the colour alone, a built-in `checker`, `stripes` or `dots`, or a PNG under `Assets/Textures/` by its path from `Assets/` without `.png`"),
    };

    /// <summary>Appends the shop section to the content guide.</summary>
    /// <exception cref="InvalidOperationException">A field has no description here: a new one was added without one.</exception>
    public static void Append(StringBuilder md)
    {
        md.AppendLine(string.Create(CultureInfo.InvariantCulture, $"The shop sells looks, one file each under `{ShopItem.Folder}/` (`Hands/`, `Cones/` and `Trails/` hold the shipped ones; the folder is only for order, the `$type` says what the look dresses). A look's id in the saved progress is its path under `{ShopItem.Folder}/` without `.json` (`Hands/Robot`), so a shipped look keeps its file name. A look changes only what is seen, never a collider, a speed or a price. At least one hand look and one cone look have price 0: what a new player wears. The shop lists each kind by price, then by title."));
        foreach (var (type, fresh, heading, fields) in Tables)
        {
            Table(md, heading, type, fresh, fields);
        }

        Table(md, "Each entry of `materials`:", typeof(LookMaterial), new LookMaterial(), LookMaterialFields);
    }

    private static void Table(StringBuilder md, string heading, Type type, object fresh, Dictionary<string, (string Unit, string Meaning)> fields)
    {
        // The blank line ends the table before it; without one, Markdown would read the heading as
        // another row.
        md.AppendLine();
        md.AppendLine(heading);
        md.AppendLine();
        md.AppendLine("| field | default | unit | meaning |");
        md.AppendLine("|---|---|---|---|");
        // The common fields first: the title and the price, then what the kind of look adds.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Sorts by how deep the declaring class lies: title and price come from ShopItem, one
        // level above MaterialLook and TrailLook, so they precede materials or color.
        Array.Sort(declared, static (a, b) => Depth(a.DeclaringType).CompareTo(Depth(b.DeclaringType)));
        foreach (var field in declared)
        {
            if (!fields.TryGetValue(field.Name, out var d))
            {
                // Stops the guide rather than leaving a field out. The rows already appended stay
                // in the builder, so a caller that catches this holds a partial section.
                throw new InvalidOperationException($"ShopGuide: the field {type.Name}.{field.Name} has no description; add one to ShopGuide.");
            }

            md.AppendLine(CultureInfo.InvariantCulture, $"| `{field.Name}` | {Default(field.GetValue(fresh))} | {d.Unit} | {d.Meaning} |");
        }
    }

    /// <summary>
    /// Counts the classes from the type up to object, itself included: object is 1, a class
    /// directly under it 2, and null 0.
    /// </summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>
    /// Shows a value as a designer would type it in the JSON file, with a decimal point whatever
    /// the machine's culture. The empty string is matched before other strings, and an empty
    /// dictionary shows as {}. Alpha is written only below 1, so the trail's endColor of (1, 1, 1,
    /// 0) gives #FFFFFF00.
    /// </summary>
    private static string Default(object? value) => value switch
    {
        string { Length: 0 } => "`\"\"`",
        string s => $"`\"{s}\"`",
        System.Collections.ICollection { Count: 0 } => "`{}`",
        float f => "`" + f.ToString(CultureInfo.InvariantCulture) + "`",
        int i => "`" + i.ToString(CultureInfo.InvariantCulture) + "`",
        Color c => "`\"#" + Byte(c.R) + Byte(c.G) + Byte(c.B) + (c.A < 1f ? Byte(c.A) : string.Empty) + "\"`",
        null => "none",
        _ => "an object",
    };

    /// <summary>
    /// Clamping first keeps the result at two hex digits: 0.5 becomes 127.5, rounds to 128 and
    /// gives 80.
    /// </summary>
    private static string Byte(float channel) => ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
