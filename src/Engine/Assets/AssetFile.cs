using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tinmarsh.Engine.Assets;

/// <summary>Reads one asset or template file into a new asset. Files that refer to each other are read depth first.</summary>
internal static class AssetFile
{
    /// <summary>The largest asset file read; ours are a few kilobytes, so anything near this is not an asset.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Deepest chain of files referring to files not yet loaded; ours are three or four deep.</summary>
    public const int MaxReferenceDepth = 32;

    /// <summary>Deepest nesting of objects and arrays inside one file; the reader refuses anything deeper.</summary>
    public const int MaxJsonDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxJsonDepth };
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The resource paths being read right now, outermost first; a reference back into it is a cycle.</summary>
    private static readonly List<string> Loading = [];

    public static bool IsLoading(string resourcePath) => Loading.Contains(resourcePath);

    /// <summary>"A → B → A", for the message about a cycle closed by a reference to <paramref name="resourcePath"/>.</summary>
    public static string DescribeCycle(string resourcePath)
    {
        var start = Loading.IndexOf(resourcePath);
        return string.Join(" → ", Loading.Skip(start).Append(resourcePath));
    }

    /// <summary>
    /// The class a file names, read without building anything; null when the file cannot tell (bad JSON, no or
    /// unknown "$type"), in which case the caller loads it fully to get the precise error.
    /// </summary>
    public static Type? PeekType(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (FirstInvalidUtf8(bytes) >= 0)
        {
            return null;
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isType = reader.ValueTextEquals("$type");
                reader.Read();
                if (isType)
                {
                    return reader.TokenType == JsonTokenType.String ? ContentTypes.FindAsset(reader.GetString()!, out _) : null;
                }

                reader.Skip();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Bad JSON, or a class name that no text can hold (half of a surrogate pair): the full load says which.
        }

        return null;
    }

    // Counts brackets outside strings: the reader's own error for too deep a file does not say so in its type.
    private static bool NestsTooDeep(byte[] bytes)
    {
        var depth = 0;
        var inString = false;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (inString)
            {
                if (b == (byte)'\\')
                {
                    i++;
                }
                else if (b == (byte)'"')
                {
                    inString = false;
                }
            }
            else if (b == (byte)'"')
            {
                inString = true;
            }
            else if (b is (byte)'{' or (byte)'[' && ++depth > MaxJsonDepth)
            {
                return true;
            }
            else if (b is (byte)'}' or (byte)']')
            {
                depth--;
            }
        }

        return false;
    }

    /// <summary>Builds the asset of <paramref name="resourcePath"/> from <paramref name="file"/>; <see cref="Asset.OnLoaded"/> has run when it returns.</summary>
    public static Asset Load(string resourcePath, string file)
    {
        var ctx = new LoadContext(resourcePath);
        byte[] bytes;
        try
        {
            var size = new FileInfo(file).Length;
            if (size > MaxFileBytes)
            {
                throw ctx.Error(string.Empty, $"the file is {size} bytes, more than the {MaxFileBytes} an asset file may have", "the file holds one asset written by hand, not generated data");
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw ctx.Error(string.Empty, $"the file could not be read ({ex.Message})", "the file exists and the program may read it", ex);
        }

        // The JSON reader checks the structure but leaves the text inside strings to be decoded later, where a bad
        // byte would surface as an error that names no file.
        var badByte = FirstInvalidUtf8(bytes);
        if (badByte >= 0)
        {
            throw ctx.Error(string.Empty, $"the file is not valid UTF-8 text (byte {badByte} cannot be decoded)", "the file is saved as UTF-8");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : string.Empty;
            if (NestsTooDeep(bytes))
            {
                throw ctx.Error(string.Empty, $"the file nests objects and arrays more than {MaxJsonDepth} deep{where}", $"the file nests at most {MaxJsonDepth} levels of brackets", ex);
            }

            throw ctx.Error(string.Empty, $"the file is not valid JSON{where}", "the file is one JSON object with quoted keys, commas between entries and closed brackets", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            RequireWholeText(root, string.Empty, ctx);
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw ValueReader.WrongKind(root, string.Empty, ctx, "an object", "{ \"$type\": \"GameConfig\", ... }");
            }

            var asset = Create(root, ctx);
            var slash = resourcePath.LastIndexOf('/');
            asset.Name = slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
            asset.ResourcePath = resourcePath;

            // Each reference to a file not yet loaded reads it inside this one: a chain of them is a stack of reads.
            if (Loading.Count >= MaxReferenceDepth)
            {
                throw ctx.Error(string.Empty, $"it is reached through a chain of more than {MaxReferenceDepth} files that each refer to the next ({Loading[0]} → … → {resourcePath})", $"references between asset files nest at most {MaxReferenceDepth} files deep");
            }

            Loading.Add(resourcePath);
            try
            {
                if (asset is TemplateAsset template)
                {
                    template.Root = TemplateBuilder.Build(root, asset.Name, ctx);
                }
                else
                {
                    ValueReader.FillFields(asset, root, string.Empty, ctx, "$type");
                }
            }
            finally
            {
                Loading.RemoveAt(Loading.Count - 1);
            }

            try
            {
                asset.OnLoaded();
            }
            catch (Exception ex) when (ex is not AssetLoadException)
            {
                // The asset's own check of values that fit their fields but not each other, or not the game.
                throw ctx.Error(string.Empty, $"{asset.GetType().Name} refused what the file holds: {ex.Message.TrimEnd('.')}", "the values are ones the class can use", ex);
            }

            return asset;
        }
    }

    private static Asset Create(JsonElement root, LoadContext ctx)
    {
        if (!root.TryGetProperty("$type", out var typeName))
        {
            throw ctx.Error("$type", "the file does not say which class it holds", "the object starts with \"$type\": \"ClassName\", the short name of an asset class of the game (or \"TemplateAsset\")");
        }

        if (typeName.ValueKind != JsonValueKind.String)
        {
            throw ValueReader.WrongKind(typeName, "$type", ctx, "a class name", "\"GameConfig\"");
        }

        var name = typeName.GetString()!;
        var type = ContentTypes.FindAsset(name, out var ambiguous);
        if (type is null)
        {
            throw ambiguous
                ? ctx.Error("$type", $"more than one asset class is named '{name}'", "asset class names are unique across the game's assemblies")
                : ctx.Error("$type", $"'{name}' is not an asset class of the game", "\"$type\" is the short name of a class deriving from Asset in the game's own code (case-sensitive), such as \"GameConfig\" or \"TemplateAsset\"");
        }

        try
        {
            return (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw ctx.Error("$type", $"{name} has no constructor without parameters", $"{name} can be created by the engine (a parameterless constructor)", ex);
        }
    }

    /// <summary>
    /// JSON lets a "\u" escape name half of a surrogate pair ("\uD800"), which decodes to no text: the reader of such
    /// a string or key would throw its own exception wherever it met it. Every string and key is decoded once here,
    /// so that the file is refused with its field named before any value is read.
    /// </summary>
    private static void RequireWholeText(JsonElement json, string path, LoadContext ctx)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException ex)
                    {
                        throw BrokenText(path, "a key", ctx, ex);
                    }

                    RequireWholeText(property.Value, ValueReader.Join(path, name), ctx);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    RequireWholeText(item, $"{path}[{i}]", ctx);
                    i++;
                }

                break;
            case JsonValueKind.String:
                try
                {
                    _ = json.GetString();
                }
                catch (InvalidOperationException ex)
                {
                    throw BrokenText(path, "the text", ctx, ex);
                }

                break;
        }
    }

    private static AssetLoadException BrokenText(string path, string what, LoadContext ctx, Exception inner) =>
        ctx.Error(path, $"{what} here holds half of a surrogate pair (an escape from \\uD800 to \\uDFFF without its partner)", "every \\u escape names a whole character: \\uD800 to \\uDBFF is followed by one of \\uDC00 to \\uDFFF", inner);

    /// <summary>The offset of the first byte that is not part of valid UTF-8; -1 when the whole text is valid.</summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return -1;
        }

        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var consumed) != OperationStatus.Done)
            {
                return at;
            }

            at += consumed;
        }

        return -1;
    }

    internal static void Reset() => Loading.Clear();
}
