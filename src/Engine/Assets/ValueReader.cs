/*
 * Converts parsed JSON into typed .NET values and stores them in an object's fields by reflection.
 * FillFields matches each key to a field and passes its value to Read, which picks a reader by the
 * field's declared type. Arrays, lists and dictionaries call Read again for their elements, and
 * records go back to FillFields, so nested data is handled by recursion. The path argument grows
 * at each level, so an error can point at the exact element. The first mismatch throws, and fields
 * set before it keep their new values. The state kept between calls is a cache of field lookups by
 * type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// Turns JSON values into field values by the field's declared type, following the engine's serialised-field
/// rules. Every mismatch is an <see cref="AssetLoadException"/> naming the field; nothing is skipped quietly.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Each type's fields are looked up once and kept for the life of the process. Threads that
    /// meet a new type together may each build a lookup, but GetOrAdd keeps one of them, and the
    /// inner dictionaries are only read after that.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldsByName = new();

    /// <summary>Fills the serialised fields of <paramref name="target"/> named in <paramref name="json"/>; keys in <paramref name="metaKeys"/> are left to the caller.</summary>
    public static void FillFields(object target, JsonElement json, string basePath, LoadContext ctx, params string[] metaKeys)
    {
        // The run-time type is used, so a target held in a variable of a base type still has the
        // fields of its derived class filled.
        var type = target.GetType();
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Error(basePath, $"{Describe(json)} cannot fill a {type.Name}", $"the value is an object of field names and values, such as {{ \"speed\": 2 }}");
        }

        var fields = FieldsOf(type);
        // EnumerateObject returns repeated keys one by one, so without this set the last of two
        // equal keys would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            var name = property.Name;
            var path = Join(basePath, name);
            if (!seen.Add(name))
            {
                throw ctx.Error(path, $"'{name}' is given twice", $"each field appears once");
            }

            // This test comes after the duplicate check, so a key left to the caller may also
            // appear only once.
            if (Array.IndexOf(metaKeys, name) >= 0)
            {
                continue;
            }

            if (!fields.TryGetValue(name, out var field))
            {
                throw ctx.Error(path, $"{type.Name} has no serialised field '{name}'", $"the name is one of {KnownNames(fields)} (names are case-sensitive), or remove it");
            }

            // Fields are set in the order of the file, and a key that is left out does not touch
            // its field. An explicit null is different: for a type that accepts it, the field's
            // initial value is replaced by null.
            field.SetValue(target, Read(property.Value, field.FieldType, path, ctx));
        }
    }

    /// <summary>Reads one value of <paramref name="type"/>.</summary>
    public static object? Read(JsonElement json, Type type, string path, LoadContext ctx)
    {
        // The tests run from top to bottom and the first match wins, so a new type must be placed
        // ahead of any broader test that would also accept it. Null is accepted for text, arrays,
        // lists, dictionaries, class records and references; for true/false, numbers, enums,
        // vectors, rotations, colours and struct records it is an error.
        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongKind(json, path, ctx, "text", "\"some text\""),
            };
        }

        // This has to come before the IsPrimitive test, because bool is a primitive type too and
        // would otherwise reach ReadNumber, which takes only JSON numbers.
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongKind(json, path, ctx, "true or false", "true"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, path, ctx);
        }

        // IsPrimitive also covers types such as char, which ReadNumber turns down in its last arm;
        // decimal is not a primitive, so it is named here.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(json, type, path, ctx);
        }

        if (type == typeof(Vector2))
        {
            var c = ReadComponents(json, path, ctx, "xy", minCount: 2, "a 2-component vector", "[1, 2] or { \"x\": 1, \"y\": 2 }");
            return new Vector2(c[0], c[1]);
        }

        if (type == typeof(Vector3))
        {
            var c = ReadComponents(json, path, ctx, "xyz", minCount: 3, "a 3-component vector", "[1, 2, 3] or { \"x\": 1, \"y\": 2, \"z\": 3 }");
            return new Vector3(c[0], c[1], c[2]);
        }

        if (type == typeof(Vector4))
        {
            var c = ReadComponents(json, path, ctx, "xyzw", minCount: 4, "a 4-component vector", "[1, 2, 3, 4] or { \"x\": 1, \"y\": 2, \"z\": 3, \"w\": 4 }");
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, path, ctx);
        }

        if (type == typeof(Color))
        {
            return ReadColor(json, path, ctx);
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ReadAssetReference(json, type, path, ctx);
        }

        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadObjectReference(json, type, path, ctx);
        }

        // Arrays of more than one dimension do not match here, while an array of arrays works
        // because each element goes through Read again. The index is added to the path, so the
        // third element of "waves" is reported as "waves[2]".
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            if (json.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            RequireArray(json, path, ctx);
            var array = Array.CreateInstance(elementType, json.GetArrayLength());
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                array.SetValue(Read(item, elementType, $"{path}[{i}]", ctx), i);
                i++;
            }

            return array;
        }

        if (FieldPlan.IsListType(type))
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            RequireArray(json, path, ctx);
            var elementType = type.GetGenericArguments()[0];
            // The element count is passed to the constructor, where List<T> takes it as a
            // capacity: the list starts empty and is filled by Add, unlike the array above, which
            // has its full length from the start.
            var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                list.Add(Read(item, elementType, $"{path}[{i}]", ctx));
                i++;
            }

            return list;
        }

        if (FieldPlan.IsDictionaryType(type))
        {
            return ReadDictionary(json, type, path, ctx);
        }

        if (FieldPlan.IsSerializableRecord(type) && !type.IsPointer && !type.IsByRef)
        {
            return ReadRecord(json, type, path, ctx);
        }

        throw ctx.Error(path, $"a field of type {type.Name} cannot be filled from a file",
            "the field's type is one the loader knows (numbers, true/false, text, enums, vectors, rotations, colours, arrays, lists, dictionaries, [Serializable] records, asset and template references), or mark the field [NonSerialized]");
    }

    /// <summary>
    /// The result is boxed as exactly the requested type, which the callers that cast it straight
    /// to float depend on: unboxing a double or an int as a float would throw.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type, string path, LoadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(json, path, ctx, "a number", "1");
        }

        // A null from an arm means that the number does not fit. For example, 300 for a byte and
        // 2.5 for an int fail in the TryGet call, and 1e40 for a float is caught by IsFinite at
        // the latest, so infinity never reaches a field.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => json.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => json.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => json.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => json.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => json.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => json.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => json.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => json.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var ul) ? ul : null,
            _ => throw ctx.Error(path, $"a field of type {type.Name} cannot be filled from a file", "the field is a number, true/false or text, or mark it [NonSerialized]"),
        };

        if (value is null)
        {
            var whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
            throw ctx.Error(path, $"{json.GetRawText()} does not fit a field of type {type.Name}",
                whole ? $"the value is a whole number within the range of {type.Name}" : $"the value is a finite number within the range of {type.Name}");
        }

        return value;
    }

    private static object ReadEnum(JsonElement json, Type type, string path, LoadContext ctx)
    {
        // A flags enum may hold a combination that has no name of its own: with members 1 and 2,
        // the value 3 fails Enum.IsDefined. The defined-value test is therefore applied only to
        // enums without the attribute.
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        var names = string.Join(", ", Enum.GetNames(type));
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Enum.TryParse also accepts digits in text, so "2" would pass as the value 2. Text
            // that begins with a digit or a sign is turned down here, and a numeric value has to
            // be written as a JSON number.
            var startsLikeNumber = text.Length > 0 && (char.IsDigit(text[0]) || text[0] is '-' or '+');
            if (!startsLikeNumber && Enum.TryParse(type, text, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(type, parsed!)))
            {
                return parsed!;
            }

            throw ctx.Error(path, $"\"{text}\" is not a value of {type.Name}", $"the value is one of {names} (case-sensitive), or its number");
        }

        // A fraction such as 1.5 fails TryGetInt64 and ends in the WrongKind error at the bottom,
        // while a whole number that names no member gets the more exact message inside this block.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(type, number);
            if (flags || Enum.IsDefined(type, value))
            {
                return value;
            }

            throw ctx.Error(path, $"{number} is not a value of {type.Name}", $"the value is one of {names}, or the number of one of them");
        }

        throw WrongKind(json, path, ctx, $"a {type.Name} value by name or number", $"\"{Enum.GetNames(type).FirstOrDefault()}\"");
    }

    /// <summary>Reads [a, b, ..] (at least <paramref name="minCount"/> numbers) or { "a": .., "b": .. } with the component names in <paramref name="letters"/>; missing object keys stay 0.</summary>
    private static float[] ReadComponents(JsonElement json, string path, LoadContext ctx, string letters, int minCount, string what, string example)
    {
        // The array is as long as letters, whatever the file gives, so callers can index every
        // component; those not given stay 0.
        var values = new float[letters.Length];
        if (json.ValueKind == JsonValueKind.Array)
        {
            var count = json.GetArrayLength();
            // The count must lie between minCount and the number of letters. For "xyz" with a
            // minimum of 3 only three numbers pass; for "rgba" with a minimum of 3 both three and
            // four do.
            if (count < minCount || count > letters.Length)
            {
                var expected = minCount < letters.Length ? $"{minCount} or {letters.Length}" : $"{letters.Length}";
                throw ctx.Error(path, $"an array of {count} numbers cannot be {what}", $"the array has {expected} numbers, as in {example}");
            }

            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                values[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i}]", ctx);
                i++;
            }

            return values;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in json.EnumerateObject())
            {
                // The position of the letter is the index of the component, so "z" in "xyz" fills
                // values[2] and the order of keys in the file does not matter. The match is
                // case-sensitive, and a name longer than one letter gives -1 and is refused.
                var index = property.Name.Length == 1 ? letters.IndexOf(property.Name[0], StringComparison.Ordinal) : -1;
                if (index < 0)
                {
                    throw ctx.Error(Join(path, property.Name), $"'{property.Name}' is not a component of {what}", $"the keys are among {string.Join(", ", letters.Select(static c => $"\"{c}\""))}");
                }

                values[index] = (float)ReadNumber(property.Value, typeof(float), Join(path, property.Name), ctx);
            }

            return values;
        }

        throw WrongKind(json, path, ctx, what, example);
    }

    /// <summary>
    /// The JSON kind decides the meaning: an array is three Euler angles in degrees, an object is a
    /// quaternion. An array of four numbers is refused, since the array form is read with three
    /// letters.
    /// </summary>
    private static Quaternion ReadRotation(JsonElement json, string path, LoadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            var euler = ReadComponents(json, path, ctx, "xyz", minCount: 3, "a rotation in Euler degrees", "[0, 90, 0]");
            return EulerAngles.ToQuaternion(new Vector3(euler[0], euler[1], euler[2]));
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            var hasW = json.TryGetProperty("w", out _);
            if (!hasW)
            {
                throw ctx.Error(path, "a rotation object needs all of x, y, z and w", "the rotation is Euler degrees as an array such as [0, 90, 0], or a quaternion { \"x\": 0, \"y\": 0, \"z\": 0, \"w\": 1 }");
            }

            var q = ReadComponents(json, path, ctx, "xyzw", minCount: 4, "a quaternion", "{ \"x\": 0, \"y\": 0, \"z\": 0, \"w\": 1 }");
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            var length = rotation.Length();
            // Normalize divides by the length, so a quaternion of all zeros would turn into NaN
            // parts; it is stopped here first.
            if (length < 1e-6f)
            {
                throw ctx.Error(path, "the quaternion has length 0", "at least one of x, y, z, w is not 0 (w = 1 is no rotation)");
            }

            // The file need not give a unit quaternion: x, y, z of 0 with w of 2 has length 2 and
            // becomes w = 1.
            return Quaternion.Normalize(rotation);
        }

        throw WrongKind(json, path, ctx, "a rotation", "[0, 90, 0] (Euler degrees) or { \"x\": 0, \"y\": 0, \"z\": 0, \"w\": 1 }");
    }

    /// <summary>
    /// Colours come in three forms: hexadecimal text, an array of three or four numbers, or an
    /// object keyed by r, g, b and a. The two numeric forms pass through InRange, the text form
    /// does not.
    /// </summary>
    private static Color ReadColor(JsonElement json, string path, LoadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var color))
            {
                return color;
            }

            throw ctx.Error(path, $"\"{text}\" is not a colour", "the colour is written \"#RRGGBB\" or \"#RRGGBBAA\" in hexadecimal, or as [r, g, b, a] from 0 to 1");
        }

        // ReadComponents leaves a missing key at 0, which for alpha would mean fully transparent.
        // An object without "a" is therefore built with the constructor that takes no alpha.
        if (json.ValueKind == JsonValueKind.Object && !json.TryGetProperty("a", out _))
        {
            var rgb = ReadComponents(json, path, ctx, "rgba", minCount: 4, "a colour", "{ \"r\": 1, \"g\": 0.5, \"b\": 0 }");
            return InRange(new Color(rgb[0], rgb[1], rgb[2]), path, ctx);
        }

        var c = ReadComponents(json, path, ctx, "rgba", minCount: 3, "a colour", "\"#FF8800\", [1, 0.5, 0] or [1, 0.5, 0, 1]");
        // The same care is needed for a three-number array: [1, 0.5, 0] comes back as 1, 0.5, 0,
        // 0, so the last part is replaced by 1. With four numbers, or an object that has "a", the
        // given alpha is used.
        return InRange(new Color(c[0], c[1], c[2], json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3 ? 1f : c[3]), path, ctx);
    }

    /// <summary>A colour given by its parts has each from 0 to 1: [255, 0, 0] meant as bytes would otherwise draw as a clipped white-red.</summary>
    private static Color InRange(Color color, string path, LoadContext ctx)
    {
        ReadOnlySpan<float> parts = [color.R, color.G, color.B, color.A];
        foreach (var part in parts)
        {
            if (part is < 0f or > 1f)
            {
                // The invariant culture keeps the decimal point a dot, so that the parts cannot be
                // confused with the commas between them.
                throw ctx.Error(path, string.Create(CultureInfo.InvariantCulture, $"the colour [{color.R}, {color.G}, {color.B}, {color.A}] has a part outside 0 to 1"), "each of r, g, b and a is from 0 to 1 (for bytes from 0 to 255, write \"#RRGGBB\" in hexadecimal)");
            }
        }

        return color;
    }

    private static object? ReadDictionary(JsonElement json, Type type, string path, LoadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var args = type.GetGenericArguments();
        var keyType = args[0];
        // The key type is checked before anything is read, so an unsupported one is reported even
        // when the object in the file is empty.
        if (keyType != typeof(string) && !keyType.IsEnum && keyType != typeof(int) && keyType != typeof(long))
        {
            throw ctx.Error(path, $"a dictionary keyed by {keyType.Name} cannot be filled from a file", "the dictionary's keys are text, an enum or whole numbers");
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            throw WrongKind(json, path, ctx, "an object of keys and values", "{ \"key\": value }");
        }

        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in json.EnumerateObject())
        {
            var entryPath = $"{path}[\"{property.Name}\"]";
            var key = ReadKey(property.Name, keyType, entryPath, ctx);
            // The comparison is made on the converted key, not on its text: with int keys, "1" and
            // "01" are the same key and the second one throws. Without this check the indexer
            // below would overwrite the first entry.
            if (dictionary.Contains(key))
            {
                throw ctx.Error(entryPath, $"the key \"{property.Name}\" is given twice", "each key appears once");
            }

            dictionary[key] = Read(property.Value, args[1], entryPath, ctx);
        }

        return dictionary;
    }

    /// <summary>
    /// JSON keys are text, so numbers and enum values have to be parsed from it here, numbers by
    /// the invariant culture.
    /// </summary>
    private static object ReadKey(string text, Type keyType, string path, LoadContext ctx)
    {
        if (keyType == typeof(string))
        {
            return text;
        }

        if (keyType.IsEnum)
        {
            var flags = keyType.IsDefined(typeof(FlagsAttribute), inherit: false);
            if (Enum.TryParse(keyType, text, ignoreCase: false, out var parsed) && (flags || Enum.IsDefined(keyType, parsed!)))
            {
                return parsed!;
            }

            throw ctx.Error(path, $"the key \"{text}\" is not a value of {keyType.Name}", $"every key is one of {string.Join(", ", Enum.GetNames(keyType))}");
        }

        if (keyType == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            return i;
        }

        if (keyType == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
        {
            return l;
        }

        // Reached when the text is not a whole number or is out of range for the key type, such as
        // "3000000000" for an int.
        throw ctx.Error(path, $"the key \"{text}\" is not a {keyType.Name}", $"every key is a whole number written as text, such as \"3\"");
    }

    private static object? ReadRecord(JsonElement json, Type type, string path, LoadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        // Null for a struct record also ends up here, as a struct cannot be null.
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw WrongKind(json, path, ctx, $"a {type.Name} record (an object of its fields)", "{ \"field\": value }");
        }

        // Constructed normally where possible, so that fields the file leaves out keep their initial values.
        var record = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        // No meta keys are passed, so every key in a record must be one of its fields. A struct
        // stays in the one box held by record: the fields are set inside that box, and the box is
        // what gets returned. An object made without a constructor has run no initialisers, so the
        // fields its file leaves out are zero or null.
        FillFields(record, json, path, ctx);
        return record;
    }

    private static Asset? ReadAssetReference(JsonElement json, Type type, string path, LoadContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            throw WrongKind(json, path, ctx, $"the path of a {type.Name} asset", "\"Modules/GameConfig\"");
        }

        return Resources.LoadReferenced(json.GetString()!, type, path, ctx);
    }

    /// <summary>A game object or component: "Path/Of/Template" for another template, { "$ref": "Child/Path" } inside the same template.</summary>
    private static object? ReadObjectReference(JsonElement json, Type type, string path, LoadContext ctx)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
            {
                // The reference is to the template's own tree, not to a copy of it. Root throws an
                // InvalidOperationException if that template has no tree yet.
                var template = (TemplateAsset)Resources.LoadReferenced(json.GetString()!, typeof(TemplateAsset), path, ctx)!;
                return Pick(template.Root, type, path, ctx, $"the template '{template.ResourcePath}'");
            }

            case JsonValueKind.Object:
            {
                var count = 0;
                foreach (var _ in json.EnumerateObject())
                {
                    count++;
                }

                // The object must hold "$ref" and nothing else, with text as its value. The keys
                // are counted by hand, so a repeated "$ref" counts as two; any other shape leaves
                // the switch for the general error below.
                if (count != 1 || !json.TryGetProperty("$ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
                {
                    break;
                }

                if (ctx.TemplateRoot is null)
                {
                    throw ctx.Error(path, "\"$ref\" points into a template, but this file is not one", "\"$ref\" is used only inside template files; to use another template, give its path as text");
                }

                var relative = refPath.GetString()!;
                // The path is resolved at once against the tree in the context, so the object it
                // names must already be in that tree when this field is read.
                var target = TemplateBuilder.FindRelative(ctx.TemplateRoot, relative);
                if (target is null)
                {
                    throw ctx.Error(path, $"no object of this template lies at \"{relative}\"", "the path lists child names from the template's root, separated by '/' (\"\" is the root itself)");
                }

                return Pick(target, type, path, ctx, $"the object \"{relative}\"");
            }
        }

        throw WrongKind(json, path, ctx, $"a reference to a {type.Name}", "{ \"$ref\": \"Child/Path\" } for an object of this template, or \"Templates/Name\" for another template");
    }

    /// <summary>
    /// For a GameObject field the object itself is the answer; for a component type the component
    /// is looked up on it, and a missing one is an error rather than null.
    /// </summary>
    private static object Pick(GameObject target, Type type, string path, LoadContext ctx, string where)
    {
        if (type == typeof(GameObject))
        {
            return target;
        }

        return target.GetComponent(type)
            ?? throw ctx.Error(path, $"{where} has no {type.Name} component", $"the reference points to an object that has a {type.Name}");
    }

    private static void RequireArray(JsonElement json, string path, LoadContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw WrongKind(json, path, ctx, "an array", "[ ... ]");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw WrongKind(...)", which lets
    /// the compiler see that the branch ends there. The expected text is used in both sentences of
    /// the message, so it has to read as a noun phrase.
    /// </summary>
    internal static AssetLoadException WrongKind(JsonElement json, string path, LoadContext ctx, string expected, string example) =>
        ctx.Error(path, $"{Describe(json)} was found where {expected} is needed", $"the value is {expected}, such as {example}");

    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {json.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// An empty base path adds no dot: "" and "speed" give "speed", while "stats" and "speed" give
    /// "stats.speed".
    /// </summary>
    internal static string Join(string basePath, string name) => basePath.Length == 0 ? name : basePath + "." + name;

    /// <summary>
    /// Text of up to 40 characters is shown whole; anything longer is cut to its first 40 and an
    /// ellipsis, which keeps error messages readable.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// Sorted by ordinal order, so the message is the same on each run and does not depend on the
    /// order of the dictionary.
    /// </summary>
    private static string KnownNames(Dictionary<string, FieldInfo> fields) =>
        fields.Count == 0 ? "(none: this class has no serialised fields)" : string.Join(", ", fields.Keys.Order(StringComparer.Ordinal).Select(static k => $"'{k}'"));

    private static Dictionary<string, FieldInfo> FieldsOf(Type type) => FieldsByName.GetOrAdd(type, static t =>
    {
        // The ordinal comparer makes field names case-sensitive: "Speed" does not find a field
        // called speed.
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in FieldPlan.For(t).Fields)
        {
            // The plan lists base classes first, so a derived class's field of the same name wins.
            byName[field.Name] = field;
        }

        return byName;
    });
}
