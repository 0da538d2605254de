/*
 * Turns the JSON of a template file into a tree of game objects. Build starts at the root and
 * BuildObject sends each entry to BuildPlain, which creates an object and recurses through
 * BuildChild, or to BuildInstance, which copies another template's tree. Both leave work behind in
 * two lists shared by the whole build: component fields and instance overrides, which Build works
 * through once the tree stands. Each method passes along the JSON path of its entry, so that an
 * error names the exact place in the file.
 */
using System.Numerics;
using System.Text.Json;
using Tinmarsh.Engine.Core;

namespace Tinmarsh.Engine.Assets;

/// <summary>
/// Builds a template's tree from its file in three passes: objects, components and nested template copies
/// first; then component fields, so that "$ref" may point at any object of the finished tree; then the
/// per-instance overrides of nested templates.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>Most copies one "repeat" makes; the largest shipped repeat is a stack of 60 bills.</summary>
    public const int MaxRepeatCount = 1000;

    /// <summary>
    /// Most objects one template may make, counting its repeats and the copies of nested templates: repeats inside
    /// repeats multiply, and a file must not be able to make start-up run out of memory.
    /// </summary>
    public const int MaxObjects = 20000;

    /// <summary>
    /// "repeat" is accepted here because BuildPlain also sees repeated child entries; on a root,
    /// BuildObject has already refused it.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "repeat"];
    /// <summary>
    /// An instance entry takes neither "components" nor "children": the copied tree keeps its
    /// shape, and its contents are changed through "overrides".
    /// </summary>
    private static readonly string[] InstanceKeys = ["$template", "name", "tag", "active", "position", "rotation", "scale", "overrides", "repeat"];
    private static readonly string[] RepeatKeys = ["count", "step", "turns"];
    private static readonly string[] OverrideKeys = ["name", "tag", "active", "position", "rotation", "scale", "components"];
    /// <summary>
    /// Handed to ValueReader.FillFields together with the whole component entry, since these keys
    /// sit among the field values but are read in AddComponent.
    /// </summary>
    private static readonly string[] ComponentMetaKeys = ["$type", "$enabled"];
    private static readonly string[] OverrideMetaKeys = ["$enabled"];

    private readonly LoadContext _ctx;
    /// <summary>
    /// Filled while the tree is built and read once afterwards. A repeated entry adds one item per
    /// copy, with the same JSON and path. The JsonElements are views into their JsonDocument, which
    /// must stay undisposed until Build returns.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> _fields = [];
    private readonly List<(GameObject Instance, JsonElement Json, string Path)> _overrides = [];

    /// <summary>
    /// Objects counted so far in this build, the root included; only CountObjects changes it.
    /// </summary>
    private int _objects;

    private TemplateBuilder(LoadContext ctx) => _ctx = ctx;

    /// <summary>
    /// Each call uses a new builder, so the lists and the object count start empty. The caller's
    /// context supplies the file name for errors and carries the root while fields are filled.
    /// </summary>
    public static GameObject Build(JsonElement json, string defaultName, LoadContext ctx)
    {
        var builder = new TemplateBuilder(ctx);
        var root = builder.BuildObject(json, parent: null, path: string.Empty, defaultName);
        // Set only once every object exists, because "$ref" paths in the two loops below start
        // from this root and may name an object that comes late in the file.
        ctx.TemplateRoot = root;
        try
        {
            foreach (var (component, fields, path) in builder._fields)
            {
                ValueReader.FillFields(component, fields, path, ctx, ComponentMetaKeys);
            }

            // Has to stay inside the try block: override values may hold "$ref"s too, and these
            // need TemplateRoot.
            foreach (var (instance, overrides, path) in builder._overrides)
            {
                builder.ApplyOverrides(instance, overrides, path);
            }
        }
        finally
        {
            // Cleared on failure as well, so that nothing read later with this context resolves a
            // "$ref" against this tree.
            ctx.TemplateRoot = null;
        }

        return root;
    }

    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/> ("" or "." for the root itself).</summary>
    public static GameObject? FindRelative(GameObject root, string path) =>
        path.Length == 0 || path == "." ? root : root.Transform.Find(path)?.GameObject;

    /// <summary>
    /// A null parent marks the root of the template throughout the builder. defaultName reaches
    /// only plain objects; an instance without a name keeps that of the template it copies.
    /// </summary>
    private GameObject BuildObject(JsonElement json, Transform? parent, string path, string defaultName)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.WrongKind(json, path, _ctx, "an object description", "{ \"name\": \"Cone\", \"components\": [], \"children\": [] }");
        }

        // For children BuildChild handles "repeat" before coming here, so only the root, which has
        // no parent to hold several copies, is refused.
        if (parent is null && json.TryGetProperty("repeat", out _))
        {
            throw _ctx.Error(ValueReader.Join(path, "repeat"), "the root of a template cannot be repeated", "\"repeat\" is given on a child entry");
        }

        return json.TryGetProperty("$template", out var templatePath)
            ? BuildInstance(json, templatePath, parent, path)
            : BuildPlain(json, parent, path, defaultName);
    }

    private GameObject BuildPlain(JsonElement json, Transform? parent, string path, string defaultName)
    {
        CheckKeys(json, path, ObjectKeys, "an object description", isRoot: parent is null);
        // A missing name and a JSON null both give defaultName.
        var name = json.TryGetProperty("name", out var n) ? (string?)ValueReader.Read(n, typeof(string), ValueReader.Join(path, "name"), _ctx) ?? defaultName : defaultName;
        // Counts this object alone; its children are counted as the recursion reaches them.
        CountObjects(1, path);
        var go = parent is null ? GameObject.CreateTemplateRoot(name) : new GameObject(name, parent);
        ApplyObjectSettings(go, json, path);

        if (json.TryGetProperty("components", out var components))
        {
            var componentsPath = ValueReader.Join(path, "components");
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw ValueReader.WrongKind(components, componentsPath, _ctx, "an array of components", "[ { \"$type\": \"Spinner\", \"speed\": 2 } ]");
            }

            var i = 0;
            foreach (var entry in components.EnumerateArray())
            {
                AddComponent(go, entry, $"{componentsPath}[{i++}]");
            }
        }

        if (json.TryGetProperty("children", out var children))
        {
            var childrenPath = ValueReader.Join(path, "children");
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw ValueReader.WrongKind(children, childrenPath, _ctx, "an array of child objects", "[ { \"name\": \"Child\" } ]");
            }

            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildChild(child, go.Transform, $"{childrenPath}[{i++}]");
            }
        }

        return go;
    }

    /// <summary>
    /// One child entry, or with "repeat": { "count": n, "step": [x, y, z], "turns": [[..], ..] } n copies of it, named
    /// "name 0" to "name n-1": copy i is moved by i steps from the entry's position and turned further by
    /// turns[i % turns.length] (Euler degrees), so that a stack of bills or a row of posts is one entry.
    /// </summary>
    private void BuildChild(JsonElement json, Transform parent, string path)
    {
        // An entry that is not an object goes on to BuildObject too, which reports it; asking it
        // for a property here would throw an exception without the file and path.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("repeat", out var repeat))
        {
            BuildObject(json, parent, path, "GameObject");
            return;
        }

        var repeatPath = ValueReader.Join(path, "repeat");
        // Also establishes that the repeat is a JSON object, which the TryGetProperty calls below
        // require.
        CheckKeys(repeat, repeatPath, RepeatKeys, "a repeat", isRoot: false);
        if (!repeat.TryGetProperty("count", out var countJson))
        {
            throw _ctx.Error(repeatPath, "a repeat needs \"count\"", "the repeat is written { \"count\": 10, \"step\": [0, 0.2, 0] }");
        }

        var count = (int)ValueReader.Read(countJson, typeof(int), ValueReader.Join(repeatPath, "count"), _ctx)!;
        // Zero is refused like a negative number, so a repeat makes at least one copy. The count
        // over all nested repeats is bounded separately by CountObjects.
        if (count < 1 || count > MaxRepeatCount)
        {
            throw _ctx.Error(ValueReader.Join(repeatPath, "count"), $"{count} copies cannot be made", $"the count is from 1 to {MaxRepeatCount}");
        }

        var step = repeat.TryGetProperty("step", out var stepJson) ? (Vector3)ValueReader.Read(stepJson, typeof(Vector3), ValueReader.Join(repeatPath, "step"), _ctx)! : Vector3.Zero;
        var turns = repeat.TryGetProperty("turns", out var turnsJson) ? (Vector3[])ValueReader.Read(turnsJson, typeof(Vector3[]), ValueReader.Join(repeatPath, "turns"), _ctx)! : [];
        // With position [1, 0, 0], step [0, 0.2, 0], count 3 and two turns, the copies sit at y 0,
        // 0.2 and 0.4 and take turns 0, 1 and 0.
        for (var i = 0; i < count; i++)
        {
            // The same entry is read anew for each copy, so each has its own components, children
            // and queued fields. It still contains "repeat", but BuildObject ignores that key
            // below the root, so the recursion does not start over.
            var copy = BuildObject(json, parent, path, "GameObject");
            // Added even when the count is 1: "Bill" becomes "Bill 0". Override keys and "$ref"
            // paths are resolved after this, so they meet the numbered names.
            copy.Name = $"{copy.Name} {i}";
            var t = copy.Transform;
            // Added to the position the entry has already set, in the parent's space, so the
            // entry's own rotation does not bend the row.
            t.LocalPosition += step * i;
            if (turns.Length > 0)
            {
                // The product applies its right side first: the entry's own rotation, then the
                // turn about the parent's axes. Copy 0 is turned as well, by turns[0].
                t.LocalRotation = EulerAngles.ToQuaternion(turns[i % turns.Length]) * t.LocalRotation;
            }
        }
    }

    private GameObject BuildInstance(JsonElement json, JsonElement templatePath, Transform? parent, string path)
    {
        CheckKeys(json, path, InstanceKeys, "a template instance", isRoot: parent is null);
        var pathField = ValueReader.Join(path, "$template");
        if (templatePath.ValueKind != JsonValueKind.String)
        {
            throw ValueReader.WrongKind(templatePath, pathField, _ctx, "the path of a template", "\"Props/Cone\"");
        }

        // Loads the nested template on first use. A missing file, a reference cycle or an asset of
        // another class is reported against "$template", so the cast holds and nested files cannot
        // recurse without end.
        var template = (TemplateAsset)Resources.LoadReferenced(templatePath.GetString()!, typeof(TemplateAsset), pathField, _ctx)!;
        // The whole tree is counted before it is copied: a template of 50 objects repeated 400
        // times just reaches 20000, and one more copy is refused before it is made.
        CountObjects(TreeSize(template.Root.Transform), pathField);
        var go = Instantiation.CopyIntoTemplate(template.Root, parent);
        if (json.TryGetProperty("name", out var n))
        {
            go.Name = (string?)ValueReader.Read(n, typeof(string), ValueReader.Join(path, "name"), _ctx) ?? go.Name;
        }

        ApplyObjectSettings(go, json, path);
        if (json.TryGetProperty("overrides", out var overrides))
        {
            // Waits until the full tree exists. As it then runs after the settings above and after
            // any repeat, an override of "" that gives a position replaces the entry's position
            // together with the repeat's step.
            _overrides.Add((go, overrides, ValueReader.Join(path, "overrides")));
        }

        return go;
    }

    // Checked before each object is made, so that going past the bound costs no more memory than the bound allows.
    private void CountObjects(int more, string path)
    {
        _objects += more;
        if (_objects > MaxObjects)
        {
            throw _ctx.Error(path, $"the template makes more than {MaxObjects} objects here", $"its repeats, repeats inside them and nested templates multiply to at most {MaxObjects} objects");
        }
    }

    /// <summary>
    /// Counts t itself and all its descendants: a leaf gives 1, and a root with two children, one
    /// of which has a child, gives 4.
    /// </summary>
    private static int TreeSize(Transform t)
    {
        var size = 1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            size += TreeSize(t.GetChild(i));
        }

        return size;
    }

    /// <summary>
    /// Creates and attaches the component but leaves its fields for the second pass; only
    /// "$enabled" is read here, as it cannot refer to another object.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement json, string path)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw _ctx.Error(path, "a component entry needs \"$type\" with its class name", "each component is written { \"$type\": \"ClassName\", \"field\": value }");
        }

        var name = typeName.GetString()!;
        var type = ContentTypes.FindComponent(name, out var ambiguous);
        if (type is null)
        {
            throw _ctx.Error(ValueReader.Join(path, "$type"), ambiguous ? $"more than one component class is named '{name}'" : $"'{name}' is not a component class of the game",
                ambiguous ? "component class names are unique across the game's assemblies" : "\"$type\" is the short class name of a component of the game (case-sensitive), such as \"Spinner\"; Transform is set with position, rotation and scale");
        }

        // Activator.CreateInstance below needs this constructor; testing for it here gives an
        // error that names the file and the entry.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw _ctx.Error(ValueReader.Join(path, "$type"), $"{name} has no public constructor without parameters", $"{name} can be created by the engine (a public parameterless constructor)");
        }

        var component = (Component)Activator.CreateInstance(type)!;
        go.AddComponentRaw(component);
        if (json.TryGetProperty("$enabled", out var enabled))
        {
            component.Enabled = (bool)ValueReader.Read(enabled, typeof(bool), ValueReader.Join(path, "$enabled"), _ctx)!;
        }

        _fields.Add((component, json, path));
    }

    /// <summary>
    /// Shared by plain objects, instances and overrides. A key that is absent changes nothing, so a
    /// copy keeps its template's value. The name is left to the callers, whose fallbacks differ.
    /// </summary>
    private void ApplyObjectSettings(GameObject go, JsonElement json, string path)
    {
        if (json.TryGetProperty("tag", out var tag))
        {
            // A JSON null resets the tag to Untagged, also on a copy whose template had another
            // tag.
            go.Tag = (string?)ValueReader.Read(tag, typeof(string), ValueReader.Join(path, "tag"), _ctx) ?? GameObject.Untagged;
        }

        if (json.TryGetProperty("position", out var position))
        {
            go.Transform.LocalPosition = (Vector3)ValueReader.Read(position, typeof(Vector3), ValueReader.Join(path, "position"), _ctx)!;
        }

        if (json.TryGetProperty("rotation", out var rotation))
        {
            go.Transform.LocalRotation = (Quaternion)ValueReader.Read(rotation, typeof(Quaternion), ValueReader.Join(path, "rotation"), _ctx)!;
        }

        if (json.TryGetProperty("scale", out var scale))
        {
            go.Transform.LocalScale = (Vector3)ValueReader.Read(scale, typeof(Vector3), ValueReader.Join(path, "scale"), _ctx)!;
        }

        if (json.TryGetProperty("active", out var active))
        {
            go.SetActive((bool)ValueReader.Read(active, typeof(bool), ValueReader.Join(path, "active"), _ctx)!);
        }
    }

    /// <summary>
    /// "overrides": { "Child/Path": { "position": .., "components": { "Spinner": { "speed": 3 } } } }, paths relative
    /// to the instance's root ("" for the root). Component fields are read like any other; their "$ref"s start at
    /// the root of the template being built, not of the instance.
    /// </summary>
    private void ApplyOverrides(GameObject instance, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.WrongKind(json, path, _ctx, "an object of overrides by child path", "{ \"\": { \"components\": { \"Spinner\": { \"speed\": 3 } } } }");
        }

        // Entries apply in file order and a rename counts at once: after "Arm" is renamed "Left",
        // a later key has to say "Left/Hand".
        foreach (var entry in json.EnumerateObject())
        {
            var entryPath = $"{path}[\"{entry.Name}\"]";
            var target = FindRelative(instance, entry.Name)
                ?? throw _ctx.Error(entryPath, $"the instance of '{instance.Name}' has no object at \"{entry.Name}\"", "the key lists child names from the instance's root, separated by '/' (\"\" is the instance's root)");
            CheckKeys(entry.Value, entryPath, OverrideKeys, "an override", isRoot: false);
            if (entry.Value.TryGetProperty("name", out var n))
            {
                target.Name = (string?)ValueReader.Read(n, typeof(string), ValueReader.Join(entryPath, "name"), _ctx) ?? target.Name;
            }

            ApplyObjectSettings(target, entry.Value, entryPath);
            if (!entry.Value.TryGetProperty("components", out var components))
            {
                continue;
            }

            var componentsPath = ValueReader.Join(entryPath, "components");
            if (components.ValueKind != JsonValueKind.Object)
            {
                throw ValueReader.WrongKind(components, componentsPath, _ctx, "an object of field values by component class", "{ \"Spinner\": { \"speed\": 3 } }");
            }

            foreach (var component in components.EnumerateObject())
            {
                var componentPath = ValueReader.Join(componentsPath, component.Name);
                var match = FindComponentByName(target, component.Name)
                    ?? throw _ctx.Error(componentPath, $"'{target.Name}' has no component {component.Name}", "the key is the class name of a component the object has");
                ValueReader.FillFields(match, component.Value, componentPath, _ctx, OverrideMetaKeys);
                if (component.Value.TryGetProperty("$enabled", out var enabled))
                {
                    match.Enabled = (bool)ValueReader.Read(enabled, typeof(bool), ValueReader.Join(componentPath, "$enabled"), _ctx)!;
                }
            }
        }
    }

    /// <summary>
    /// Compares the exact class name, so a base class name does not match. Of two components of one
    /// class, the first in the list is taken. Transform is passed over, being set through position,
    /// rotation and scale.
    /// </summary>
    private static Component? FindComponentByName(GameObject go, string name)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is not Transform && string.Equals(c.GetType().Name, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Rejects unknown keys; "$type" is allowed only on the root, where it names the file's class.</summary>
    private void CheckKeys(JsonElement json, string path, string[] allowed, string what, bool isRoot)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.WrongKind(json, path, _ctx, what, "{ ... }");
        }

        // JsonElement keeps repeated keys and TryGetProperty returns the last of them, so without
        // this set an earlier value would be dropped unnoticed.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw _ctx.Error(ValueReader.Join(path, property.Name), $"'{property.Name}' is given twice", "each key appears once");
            }

            if (Array.IndexOf(allowed, property.Name) < 0 && !(isRoot && property.Name == "$type"))
            {
                throw _ctx.Error(ValueReader.Join(path, property.Name), $"'{property.Name}' is not a key of {what}",
                    $"the keys are among {string.Join(", ", allowed.Select(static k => $"'{k}'"))} (case-sensitive)");
            }
        }
    }
}
