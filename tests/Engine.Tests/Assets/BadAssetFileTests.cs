/*
 * Feeds broken asset files to Resources.Load and checks that the AssetLoadException names the file
 * and the field at fault and says what to do about it. The constructor writes the files afresh for
 * every test case: first the Files table, then some that need raw bytes or are sized by
 * AssetFile's limits. One theory checks file and field path for the bad files, another does so for
 * the settings of a template's child, and the last test checks the wording of messages and the
 * largest template that still loads. Resources reads from the folder AssetFolder points it at.
 */
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.Tests.Assets.Fixtures;

namespace Tinmarsh.Engine.Tests.Assets;

/// <summary>
/// xUnit creates a new instance for each test case, so no case sees the files of another.
/// Resources.RootDirectory is a static setting, so two instances must not be in use at the same
/// time.
/// </summary>
public sealed class BadAssetFileTests : IDisposable
{
    /// <summary>
    /// Maps a resource path, without .json, to the text of its file. Misspelled keys such as
    /// 'cuont', 'wieght', 'nmae', 'stpe' and 'sped' are the faults under test and must stay
    /// misspelled. Not every entry is faulty: Shared/Cone, Props/Spun and Bad/RepeatMany are
    /// templates that bad files refer to, and Big/Exact must load. Keep a new entry to one fault,
    /// since a load throws a single error, and give it a row in the theory below, or nothing loads
    /// it.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["Shared/Cone"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Scoop" } ] }""",
        ["Bad/NotJson"] = """{ "$type": "ProbeAsset", "count": }""",
        ["Bad/NotAnObject"] = """[1, 2]""",
        ["Bad/NoType"] = """{ "count": 1 }""",
        ["Bad/UnknownType"] = """{ "$type": "NoSuchAsset" }""",
        ["Bad/ComponentAsType"] = """{ "$type": "ProbeSpinner" }""",
        ["Bad/SystemType"] = """{ "$type": "String" }""",
        ["Bad/UnknownField"] = """{ "$type": "ProbeAsset", "cuont": 1 }""",
        ["Bad/NonSerialized"] = """{ "$type": "ProbeAsset", "notSaved": 1 }""",
        ["Bad/TextForNumber"] = """{ "$type": "ProbeAsset", "count": "three" }""",
        ["Bad/Fraction"] = """{ "$type": "ProbeAsset", "count": 1.5 }""",
        ["Bad/OutOfRange"] = """{ "$type": "ProbeAsset", "small": 256 }""",
        ["Bad/EnumName"] = """{ "$type": "ProbeAsset", "mode": "run" }""",
        ["Bad/EnumNumber"] = """{ "$type": "ProbeAsset", "mode": 9 }""",
        ["Bad/VectorLength"] = """{ "$type": "ProbeAsset", "offset": [1, 2] }""",
        ["Bad/Colour"] = """{ "$type": "ProbeAsset", "tint": "red" }""",
        ["Bad/ColourBytes"] = """{ "$type": "ProbeAsset", "tint": [255, 128, 0] }""",
        ["Bad/ColourNegative"] = """{ "$type": "ProbeAsset", "tint": { "r": 1, "g": -0.5, "b": 0 } }""",
        ["Bad/ArrayItem"] = """{ "$type": "ProbeAsset", "levels": [1, true] }""",
        ["Bad/NestedField"] = """{ "$type": "ProbeAsset", "records": [ { "label": "a" }, { "wieght": 1 } ] }""",
        ["Bad/DictionaryKey"] = """{ "$type": "ProbeAsset", "speeds": { "Swim": 1 } }""",
        ["Bad/BrokenReference"] = """{ "$type": "ProbeAsset", "next": "Shared/Missing" }""",
        ["Bad/ReferenceOfWrongClass"] = """{ "$type": "ProbeAsset", "next": "Shared/Cone" }""",
        ["Bad/CycleA"] = """{ "$type": "ProbeAsset", "next": "Bad/CycleB" }""",
        ["Bad/CycleB"] = """{ "$type": "ProbeAsset", "next": "Bad/CycleA" }""",
        ["Bad/TemplateComponent"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "NoSuchComponent" } ] }""",
        ["Bad/TemplateKey"] = """{ "$type": "TemplateAsset", "children": [ { "nmae": "Arm" } ] }""",
        ["Bad/TemplateField"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner", "sped": 2 } ] }""",
        ["Bad/TemplateRef"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner", "target": { "$ref": "Arm" } } ] }""",
        ["Bad/TemplateCycle"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Bad/TemplateCycle" } ] }""",
        ["Bad/OverridePath"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": { "Cherry": { "active": false } } } ] }""",
        ["Bad/RepeatCount"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": { "count": 0 } } ] }""",
        ["Bad/RepeatKey"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": { "count": 2, "stpe": [0, 1, 0] } } ] }""",
        ["Bad/RepeatHuge"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": { "count": 2000000000 } } ] }""",
        ["Bad/RepeatNested"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Row", "repeat": { "count": 1000 }, "children": [ { "name": "Bill", "repeat": { "count": 1000 } } ] } ] }""",
        ["Bad/RepeatOfTemplates"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Bad/RepeatMany", "repeat": { "count": 1000 } } ] }""",
        ["Bad/RepeatMany"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": { "count": 900 } } ] }""",
        ["Bad/TooDeep"] = "{ \"$type\": \"ProbeAsset\", \"levels\": " + new string('[', 70) + new string(']', 70) + " }",
        ["Bad/RootKey"] = """{ "$type": "TemplateAsset", "nmae": "Arm" }""",
        ["Bad/TypeOnChild"] = """{ "$type": "TemplateAsset", "children": [ { "$type": "TemplateAsset" } ] }""",
        ["Bad/SecondChild"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Arm" }, { "nmae": "Arm" } ] }""",
        ["Bad/SecondComponent"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner" }, { "$type": "NoSuchComponent" } ] }""",
        ["Bad/InstanceKey"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "children": [] } ] }""",
        ["Bad/OverrideKey"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": { "Scoop": { "repeat": { "count": 2 } } } } ] }""",
        ["Bad/ChildNotObject"] = """{ "$type": "TemplateAsset", "children": [ 5 ] }""",
        ["Bad/ComponentsNotArray"] = """{ "$type": "TemplateAsset", "components": {} }""",
        ["Bad/ChildrenNotArray"] = """{ "$type": "TemplateAsset", "children": {} }""",
        ["Bad/RepeatNoCount"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": {} } ] }""",
        ["Bad/RepeatNotObject"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Bill", "repeat": 5 } ] }""",
        ["Bad/TemplatePathNotText"] = """{ "$type": "TemplateAsset", "children": [ { "$template": 5 } ] }""",
        ["Bad/ComponentNoType"] = """{ "$type": "TemplateAsset", "components": [ {} ] }""",
        ["Bad/KeyTwice"] = """{ "$type": "TemplateAsset", "children": [ { "name": "A", "name": "B" } ] }""",
        ["Bad/OverridesNotObject"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": [] } ] }""",
        ["Bad/OverrideComponentsNotObject"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": { "": { "components": [] } } } ] }""",
        ["Bad/NeedsArgs"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeNeedsArgs" } ] }""",
        ["Bad/TypeOnInstance"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "$type": "TemplateAsset" } ] }""",
        ["Bad/EnabledValue"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner", "$enabled": 1 } ] }""",
        ["Bad/InstanceName"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "name": 1 } ] }""",
        ["Bad/OverrideName"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": { "Scoop": { "name": 1 } } } ] }""",
        ["Bad/OverrideEnabled"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Props/Spun", "overrides": { "": { "components": { "ProbeSpinner": { "$enabled": 1 } } } } } ] }""",
        ["Props/Spun"] = """{ "$type": "TemplateAsset", "components": [ { "$type": "ProbeSpinner" } ] }""",
        ["Bad/OverrideTransform"] = """{ "$type": "TemplateAsset", "children": [ { "$template": "Shared/Cone", "overrides": { "": { "components": { "Transform": { "x": 1 } } } } } ] }""",

        // 1 + 1000 rows of (1 + 18) + 999 posts: exactly the most one template may make, and one more.
        ["Big/Exact"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Row", "repeat": { "count": 1000 }, "children": [ { "name": "Bill", "repeat": { "count": 18 } } ] }, { "name": "Post", "repeat": { "count": 999 } } ] }""",
        ["Bad/OneTooMany"] = """{ "$type": "TemplateAsset", "children": [ { "name": "Row", "repeat": { "count": 1000 }, "children": [ { "name": "Bill", "repeat": { "count": 18 } } ] }, { "name": "Post", "repeat": { "count": 1000 } } ] }""",
        ["Bad/RepeatRoot"] = """{ "$type": "TemplateAsset", "repeat": { "count": 2 } }""",
        ["Bad/FailedCheck"] = """{ "$type": "ProbeCheckedAsset", "count": -1 }""",
        ["Bad/RefOutsideTemplate"] = """{ "$type": "ProbeAsset", "prefabRoot": { "$ref": "Scoop" } }""",

        // Valid JSON, but half of a surrogate pair decodes to no text.
        ["Bad/HalfPairInText"] = """{ "$type": "ProbeAsset", "count": "\uD800" }""",
        ["Bad/HalfPairInKey"] = """{ "$type": "ProbeAsset", "prices": { "a\uDC00": 1 } }""",
        ["Bad/HalfPairInType"] = """{ "$type": "Probe\uD800" }""",
        ["Bad/HalfPairInList"] = """{ "$type": "ProbeAsset", "names": [ "a", "b\uDBFF" ] }""",
        ["Bad/RepeatedField"] = """{ "$type": "ProbeAsset", "count": 1, "count": 2 }""",
        ["Bad/FloatBeyondRange"] = """{ "$type": "ProbeAsset", "speed": 1e39 }""",
        ["Bad/DoubleBeyondRange"] = """{ "$type": "ProbeAsset", "precise": -1e400 }""",
    };

    /// <summary>
    /// Field initializers run in the order written, so the host is up before AssetFolder sets
    /// Resources.RootDirectory, and the temporary folder is the root in force when the tests load.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _files = new();

    public BadAssetFileTests()
    {
        // Goes first because Write creates the Bad folder on its way; the direct
        // File.WriteAllBytes and File.WriteAllText calls further down create no folders and would
        // throw without it.
        foreach (var (path, json) in Files)
        {
            _files.Write(path, json);
        }

        // Bytes that are not UTF-8, in a class name and in a text value: no JSON text can hold them, so they are written raw.
        File.WriteAllBytes(Path.Combine(_files.Root, "Bad", "Utf8InType.json"), [.. "{ \"$type\": \"Probe"u8, 0xFF, .. "Asset\" }"u8]);
        // A chain of files each naming the next, one longer than the deepest chain read.
        for (var i = 0; i <= AssetFile.MaxReferenceDepth; i++)
        {
            // With MaxReferenceDepth at 32 the loop writes File00 to File32, each naming its
            // successor. File00 to File31 are 32 files, so File32 is the 33rd and the one the
            // theory expects to be refused. D2 keeps the numbers two digits wide, as in the
            // theory's paths.
            _files.Write($"Chain/File{i:D2}", $$"""{ "$type": "ProbeAsset", "next": "Chain/File{{i + 1:D2}}" }""");
        }

        // Closes the chain with a file that names no other. If File32 pointed at a missing file,
        // the load could fail for a broken reference and not for the length of the chain.
        _files.Write($"Chain/File{AssetFile.MaxReferenceDepth + 1:D2}", """{ "$type": "ProbeAsset" }""");
        // The x's alone take up MaxFileBytes, at one byte each in UTF-8, so the JSON around them
        // puts the file over the limit. The text is well-formed JSON, which keeps a syntax error
        // from being the reason.
        File.WriteAllText(Path.Combine(_files.Root, "Bad", "TooLarge.json"), "{ \"$type\": \"ProbeAsset\", \"title\": \"" + new string('x', (int)AssetFile.MaxFileBytes) + "\" }");
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it, but
        // 0x28 is a plain '('. The file is put together from bytes because WriteAllText would
        // encode any string as valid UTF-8.
        File.WriteAllBytes(Path.Combine(_files.Root, "Bad", "Utf8InText.json"), [.. "{ \"$type\": \"ProbeAsset\", \"title\": \"a"u8, 0xC3, 0x28, .. "\" }"u8]);
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Each row gives the path to load, the file the error must blame and the field in it. Two rows
    /// blame another file than the one loaded: CycleB holds the reference back to CycleA, and
    /// File32 is where the chain gets too long. An empty field means the file as a whole is at
    /// fault. Indexes count from 0, so records[1].wieght is in the second record, and dictionary
    /// keys are quoted, as in speeds["Swim"]. HalfPairInKey expects only the dictionary, prices,
    /// since its key is not text that could be quoted.
    /// </summary>
    [Theory]
    [InlineData("Bad/NotJson", "Bad/NotJson.json", "")]
    [InlineData("Bad/NotAnObject", "Bad/NotAnObject.json", "")]
    [InlineData("Bad/Utf8InType", "Bad/Utf8InType.json", "")]
    [InlineData("Bad/Utf8InText", "Bad/Utf8InText.json", "")]
    [InlineData("Bad/NoType", "Bad/NoType.json", "$type")]
    [InlineData("Bad/UnknownType", "Bad/UnknownType.json", "$type")]
    [InlineData("Bad/ComponentAsType", "Bad/ComponentAsType.json", "$type")]
    [InlineData("Bad/SystemType", "Bad/SystemType.json", "$type")]
    [InlineData("Bad/UnknownField", "Bad/UnknownField.json", "cuont")]
    [InlineData("Bad/NonSerialized", "Bad/NonSerialized.json", "notSaved")]
    [InlineData("Bad/TextForNumber", "Bad/TextForNumber.json", "count")]
    [InlineData("Bad/Fraction", "Bad/Fraction.json", "count")]
    [InlineData("Bad/OutOfRange", "Bad/OutOfRange.json", "small")]
    [InlineData("Bad/EnumName", "Bad/EnumName.json", "mode")]
    [InlineData("Bad/EnumNumber", "Bad/EnumNumber.json", "mode")]
    [InlineData("Bad/VectorLength", "Bad/VectorLength.json", "offset")]
    [InlineData("Bad/Colour", "Bad/Colour.json", "tint")]
    [InlineData("Bad/ColourBytes", "Bad/ColourBytes.json", "tint")]
    [InlineData("Bad/ColourNegative", "Bad/ColourNegative.json", "tint")]
    [InlineData("Bad/ArrayItem", "Bad/ArrayItem.json", "levels[1]")]
    [InlineData("Bad/NestedField", "Bad/NestedField.json", "records[1].wieght")]
    [InlineData("Bad/DictionaryKey", "Bad/DictionaryKey.json", "speeds[\"Swim\"]")]
    [InlineData("Bad/BrokenReference", "Bad/BrokenReference.json", "next")]
    [InlineData("Bad/ReferenceOfWrongClass", "Bad/ReferenceOfWrongClass.json", "next")]
    [InlineData("Bad/CycleA", "Bad/CycleB.json", "next")]
    [InlineData("Bad/TemplateComponent", "Bad/TemplateComponent.json", "components[0].$type")]
    [InlineData("Bad/TemplateKey", "Bad/TemplateKey.json", "children[0].nmae")]
    [InlineData("Bad/TemplateField", "Bad/TemplateField.json", "components[0].sped")]
    [InlineData("Bad/TemplateRef", "Bad/TemplateRef.json", "components[0].target")]
    [InlineData("Bad/TemplateCycle", "Bad/TemplateCycle.json", "children[0].$template")]
    [InlineData("Bad/OverridePath", "Bad/OverridePath.json", "children[0].overrides[\"Cherry\"]")]
    [InlineData("Bad/RepeatCount", "Bad/RepeatCount.json", "children[0].repeat.count")]
    [InlineData("Bad/RepeatKey", "Bad/RepeatKey.json", "children[0].repeat.stpe")]
    [InlineData("Bad/RepeatRoot", "Bad/RepeatRoot.json", "repeat")]
    [InlineData("Bad/RootKey", "Bad/RootKey.json", "nmae")]
    [InlineData("Bad/TypeOnChild", "Bad/TypeOnChild.json", "children[0].$type")]
    [InlineData("Bad/SecondChild", "Bad/SecondChild.json", "children[1].nmae")]
    [InlineData("Bad/SecondComponent", "Bad/SecondComponent.json", "components[1].$type")]
    [InlineData("Bad/InstanceKey", "Bad/InstanceKey.json", "children[0].children")]
    [InlineData("Bad/OverrideKey", "Bad/OverrideKey.json", "children[0].overrides[\"Scoop\"].repeat")]
    [InlineData("Bad/OverrideTransform", "Bad/OverrideTransform.json", "children[0].overrides[\"\"].components.Transform")]
    [InlineData("Bad/ChildNotObject", "Bad/ChildNotObject.json", "children[0]")]
    [InlineData("Bad/ComponentsNotArray", "Bad/ComponentsNotArray.json", "components")]
    [InlineData("Bad/ChildrenNotArray", "Bad/ChildrenNotArray.json", "children")]
    [InlineData("Bad/RepeatNoCount", "Bad/RepeatNoCount.json", "children[0].repeat")]
    [InlineData("Bad/RepeatNotObject", "Bad/RepeatNotObject.json", "children[0].repeat")]
    [InlineData("Bad/TemplatePathNotText", "Bad/TemplatePathNotText.json", "children[0].$template")]
    [InlineData("Bad/ComponentNoType", "Bad/ComponentNoType.json", "components[0]")]
    [InlineData("Bad/KeyTwice", "Bad/KeyTwice.json", "children[0].name")]
    [InlineData("Bad/OverridesNotObject", "Bad/OverridesNotObject.json", "children[0].overrides")]
    [InlineData("Bad/OverrideComponentsNotObject", "Bad/OverrideComponentsNotObject.json", "children[0].overrides[\"\"].components")]
    [InlineData("Bad/NeedsArgs", "Bad/NeedsArgs.json", "components[0].$type")]
    [InlineData("Bad/TypeOnInstance", "Bad/TypeOnInstance.json", "children[0].$type")]
    [InlineData("Bad/EnabledValue", "Bad/EnabledValue.json", "components[0].$enabled")]
    [InlineData("Bad/InstanceName", "Bad/InstanceName.json", "children[0].name")]
    [InlineData("Bad/OverrideName", "Bad/OverrideName.json", "children[0].overrides[\"Scoop\"].name")]
    [InlineData("Bad/OverrideEnabled", "Bad/OverrideEnabled.json", "children[0].overrides[\"\"].components.ProbeSpinner.$enabled")]
    [InlineData("Bad/OneTooMany", "Bad/OneTooMany.json", "children[1]")]
    [InlineData("Bad/RepeatHuge", "Bad/RepeatHuge.json", "children[0].repeat.count")]
    [InlineData("Bad/RepeatNested", "Bad/RepeatNested.json", "children[0].children[0]")]
    [InlineData("Bad/RepeatOfTemplates", "Bad/RepeatOfTemplates.json", "children[0].$template")]
    [InlineData("Bad/TooLarge", "Bad/TooLarge.json", "")]
    [InlineData("Bad/TooDeep", "Bad/TooDeep.json", "")]
    [InlineData("Chain/File00", "Chain/File32.json", "")]
    [InlineData("Bad/RefOutsideTemplate", "Bad/RefOutsideTemplate.json", "prefabRoot")]
    [InlineData("Bad/FailedCheck", "Bad/FailedCheck.json", "")]
    [InlineData("Bad/HalfPairInText", "Bad/HalfPairInText.json", "count")]
    [InlineData("Bad/HalfPairInKey", "Bad/HalfPairInKey.json", "prices")]
    [InlineData("Bad/HalfPairInType", "Bad/HalfPairInType.json", "$type")]
    [InlineData("Bad/HalfPairInList", "Bad/HalfPairInList.json", "names[1]")]
    [InlineData("Bad/RepeatedField", "Bad/RepeatedField.json", "count")]
    [InlineData("Bad/FloatBeyondRange", "Bad/FloatBeyondRange.json", "speed")]
    [InlineData("Bad/DoubleBeyondRange", "Bad/DoubleBeyondRange.json", "precise")]
    public void BadFileRaisesOneErrorNamingFileAndField(string path, string file, string field)
    {
        // Assert.Throws wants exactly this type, so a JSON or I/O exception that escapes the
        // loader unwrapped fails the case, and so does a load that succeeds.
        var error = Assert.Throws<AssetLoadException>(() => Resources.Load(path));

        Assert.Equal((file, field), (error.File, error.FieldPath));
        Assert.StartsWith(file, error.Message, StringComparison.Ordinal);
        // For Bad/Fraction this looks for ", field 'count': " in the message. With an empty field
        // there is nothing to name, and a colon followed by a space is enough.
        Assert.Contains(field.Length == 0 ? ": " : $", field '{field}': ", error.Message, StringComparison.Ordinal);
        Assert.Contains(". Make sure ", error.Message, StringComparison.Ordinal);

        // Nothing half-built is kept: asking again reports the file again.
        Assert.Throws<AssetLoadException>(() => Resources.Load(path));
    }

    /// <summary>
    /// Each value is of the wrong JSON kind, such as a number for name or text for repeat.count.
    /// The rows for step and turns include a valid count of 2, so that a missing count cannot be
    /// the error reported.
    /// </summary>
    [Theory]
    [InlineData("\"name\": 1", "name")]
    [InlineData("\"tag\": 2", "tag")]
    [InlineData("\"active\": 3", "active")]
    [InlineData("\"position\": 4", "position")]
    [InlineData("\"rotation\": 5", "rotation")]
    [InlineData("\"scale\": 6", "scale")]
    [InlineData("\"repeat\": { \"count\": \"2\" }", "repeat.count")]
    [InlineData("\"repeat\": { \"count\": 2, \"step\": 1 }", "repeat.step")]
    [InlineData("\"repeat\": { \"count\": 2, \"turns\": 1 }", "repeat.turns")]
    public void AChildSettingOfTheWrongKindIsReportedAtItsKey(string setting, string field)
    {
        // The faulty setting sits in the second child, behind a valid one, so the path has to
        // carry the real index and not just 0. The two dollar signs make {{setting}} the inserted
        // part and leave single braces as JSON text.
        _files.Write("Bad/ChildSetting", $$"""{ "$type": "TemplateAsset", "children": [ { "name": "Ok" }, { {{setting}} } ] }""");

        var error = Assert.Throws<AssetLoadException>(() => Resources.Load("Bad/ChildSetting"));
        Assert.Equal("children[1]." + field, error.FieldPath);
    }

    [Fact]
    public void MessagesSayWhatToFix()
    {
        // Loads the file anew at each call. Asking twice for one path, as with Bad/UnknownField,
        // works because a failed load is not remembered and throws its full message again.
        string MessageOf(string path) => Assert.Throws<AssetLoadException>(() => Resources.Load(path)).Message;

        Assert.Contains("the name is one of", MessageOf("Bad/UnknownField"), StringComparison.Ordinal);
        Assert.Contains("'count'", MessageOf("Bad/UnknownField"), StringComparison.Ordinal);
        // The file holds 'run' in lower case, so enum names are matched with their case, and the
        // message shows how they are spelled.
        Assert.Contains("Walk, Run, Fly", MessageOf("Bad/EnumName"), StringComparison.Ordinal);
        Assert.Contains("Bad/CycleA → Bad/CycleB → Bad/CycleA", MessageOf("Bad/CycleA"), StringComparison.Ordinal);
        Assert.Contains("Shared/Missing.json exists", MessageOf("Bad/BrokenReference"), StringComparison.Ordinal);
        Assert.Contains("at line 1", MessageOf("Bad/NotJson"), StringComparison.Ordinal);
        // Two billion still fits an int, whose largest value is 2147483647, so it is the range of
        // 1 to 1000 and not the number's size in memory that rules it out.
        Assert.Contains("2000000000 copies cannot be made. Make sure the count is from 1 to 1000", MessageOf("Bad/RepeatHuge"), StringComparison.Ordinal);
        // Both repeat counts are a permitted 1000, but nested they multiply: 1 + 1000 × (1 + 1000)
        // = 1001001 objects. The limit on the whole template catches what the limit on a single
        // count lets through.
        Assert.Contains("more than 20000 objects", MessageOf("Bad/RepeatNested"), StringComparison.Ordinal);
        Assert.Contains("'nmae' is not a key of an object description. Make sure the keys are among 'name', 'tag'", MessageOf("Bad/RootKey"), StringComparison.Ordinal);
        // Object descriptions, template instances and overrides each have their own set of keys:
        // 'children' is valid in an object description but refused beside $template, and 'repeat'
        // is valid on a child but refused in an override.
        Assert.Contains("'children' is not a key of a template instance", MessageOf("Bad/InstanceKey"), StringComparison.Ordinal);
        Assert.Contains("'repeat' is not a key of an override", MessageOf("Bad/OverrideKey"), StringComparison.Ordinal);
        Assert.Contains("the instance of 'Cone' has no object at \"Cherry\"", MessageOf("Bad/OverridePath"), StringComparison.Ordinal);
        Assert.Contains("the root of a template cannot be repeated", MessageOf("Bad/RepeatRoot"), StringComparison.Ordinal);
        Assert.Contains("ProbeNeedsArgs has no public constructor without parameters", MessageOf("Bad/NeedsArgs"), StringComparison.Ordinal);
        Assert.Contains("'NoSuchComponent' is not a component class of the game. Make sure \"$type\" is the short class name", MessageOf("Bad/TemplateComponent"), StringComparison.Ordinal);
        // The one load in this test that must succeed. Exactly 20000 objects are allowed;
        // Bad/OneTooMany, with 1000 posts in place of 999, comes to 20001 and is refused at
        // children[1].
        Assert.Equal(20000, CountObjects(Resources.Load<TemplateAsset>("Big/Exact")!.Root.Transform));
        Assert.Contains($"more than the {AssetFile.MaxFileBytes} an asset file may have", MessageOf("Bad/TooLarge"), StringComparison.Ordinal);
        // The 70 nested arrays inside the outer object make 71 levels, past the 64 that are
        // allowed.
        Assert.Contains("nests objects and arrays more than 64 deep", MessageOf("Bad/TooDeep"), StringComparison.Ordinal);
        // The chain's length follows AssetFile.MaxReferenceDepth, but this text and the theory's
        // File32 row have 32 written out, so a change to the constant has to be carried over to
        // both.
        Assert.Contains("a chain of more than 32 files", MessageOf("Chain/File00"), StringComparison.Ordinal);
        Assert.Contains("ProbeCheckedAsset refused what the file holds: count is negative", MessageOf("Bad/FailedCheck"), StringComparison.Ordinal);
        Assert.Contains("half of a surrogate pair", MessageOf("Bad/HalfPairInText"), StringComparison.Ordinal);

        // The search of a folder peeks at each file's class first; a class name that is no text is reported the same way.
        var search = Assert.Throws<AssetLoadException>(() => Resources.LoadAll<ProbeAsset>("Bad/HalfPairInType"));
        // LoadAll is asked for ProbeAsset only, yet a file whose class name cannot be read must be
        // reported and not passed over as an asset of some other class.
        Assert.Equal(("Bad/HalfPairInType.json", "$type"), (search.File, search.FieldPath));
    }

    /// <summary>
    /// Counts t itself and then each subtree, so an object without children gives 1. For Big/Exact
    /// a post gives 1, a row gives 1 + 18 = 19, and the root gives 1 + 1000 × 19 + 999 = 20000. The
    /// recursion goes only as deep as the tree, three levels there.
    /// </summary>
    private static int CountObjects(Tinmarsh.Engine.Core.Transform t)
    {
        var count = 1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            count += CountObjects(t.GetChild(i));
        }

        return count;
    }
}
