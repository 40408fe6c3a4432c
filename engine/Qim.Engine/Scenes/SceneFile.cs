/*
 * Turns scene JSON into node trees in two passes. Parse checks only the outer shape and needs no
 * world, so SceneManager.LoadAsync can run it in a background task. Build then makes a Builder,
 * whose first pass creates the nodes and components and queues the components' field values. Its
 * second pass converts those values and sets them by reflection, once all the trees exist for
 * references to point into. The pose and flags of a node are read in the first pass.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Scenes;

/// <summary>
/// A parsed scene file. The text is JSON:
/// <code>
/// { "objects": [ { "name": "Root", "layer": 0, "active": true,
///     "position": [0,0,0], "rotation": [0,0,0], "scale": [1,1,1],
///     "components": [ { "type": "Full.Type.Name", "fields": { "speed": 2, "target": { "$ref": "Root/Child" } } } ],
///     "children": [ ... ] } ] }
/// </code>
/// Field values are numbers, strings, bools, enums (name or number), vectors and colours (arrays, colours also
/// "#RRGGBB[AA]"), arrays and lists, nested plain records (objects), and references <c>{"$ref": "Root/Child"}</c>
/// to a node, its transform or a component of the field's type (<c>"component": "Type"</c> picks one explicitly).
/// Rotations are Euler angles in degrees.
/// </summary>
public sealed class SceneFile
{
    /// <summary>
    /// Reads from the memory of its JsonDocument, so that document must stay undisposed for as long
    /// as Build may be called.
    /// </summary>
    private readonly JsonElement _root;

    private SceneFile(string fileName, JsonDocument document)
    {
        FileName = fileName;
        _root = document.RootElement;
    }

    public string FileName { get; }

    /// <summary>Parses the text; throws <see cref="SceneLoadException"/> when it is not a scene file.</summary>
    public static SceneFile Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            // Each level of children costs two levels of nesting, an array and an object. A node n
            // levels below a root sits at depth 3 + 2n, so n = 62 (depth 127) still fits and n =
            // 63 (depth 129) fails as invalid JSON.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(fileName, null, $"not valid JSON: {e.Message}", e);
        }
        // The kind is tested first because TryGetProperty throws on anything but an object. The
        // entries of the array are not looked at here; Builder.Node checks them.
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException(fileName, null, "expected an object with an \"objects\" array");
        return new SceneFile(fileName, document);
    }

    /// <summary>
    /// Builds the scene's trees without making them live: every type and reference is resolved first,
    /// so a broken file throws before anything reaches the world.
    /// </summary>
    internal List<Node> Build(World world)
    {
        var build = new Builder(this, world);
        var roots = new List<Node>();
        foreach (var element in _root.GetProperty("objects").EnumerateArray())
            roots.Add(build.Node(element, null, null));
        // Runs only after the loop has made all the roots, because a reference in the first object
        // may name the last one.
        build.ApplyFields(roots);
        return roots;
    }

    /// <summary>
    /// Holds the state of one Build call, so a second Build starts with an empty queue and no
    /// roots.
    /// </summary>
    private sealed class Builder(SceneFile file, World world)
    {
        /// <summary>
        /// Filled by AddComponents and read by ApplyFields. The object path travels along because
        /// the second pass no longer walks the tree but still has to name the object in its errors.
        /// </summary>
        private readonly List<(Component Component, JsonElement Fields, string Path)> _pending = [];
        /// <summary>
        /// Empty until ApplyFields sets it, so a reference cannot be resolved during the first
        /// pass.
        /// </summary>
        private List<Node> _roots = [];

        /// <summary>
        /// Makes one node and, by recursion, its whole subtree. Children are linked through their
        /// parent, so the return value matters only to Build, which collects the roots.
        /// </summary>
        public Node Node(JsonElement element, Node? parent, string? parentPath)
        {
            if (element.ValueKind != JsonValueKind.Object) throw Fail(parentPath, "an object entry must be a JSON object");
            // A missing name, or one that is not a string, becomes "Object" and is no error.
            var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
            var path = parentPath is null ? name : parentPath + "/" + name;
            var node = new Node(world, name);
            try
            {
                if (element.TryGetProperty("layer", out var layer)) node.Layer = layer.GetInt32();
                if (element.TryGetProperty("active", out var active) && !active.GetBoolean()) node.SetActive(false);
                if (element.TryGetProperty("position", out var p)) node.Transform.LocalPosition = (Vec3)ConvertValue(p, typeof(Vec3), path)!;
                if (element.TryGetProperty("rotation", out var r)) node.Transform.LocalRotation = (Quat)ConvertValue(r, typeof(Quat), path)!;
                if (element.TryGetProperty("scale", out var s)) node.Transform.LocalScale = (Vec3)ConvertValue(s, typeof(Vec3), path)!;
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                // The JsonElement getters throw without saying where. This adds the file and
                // object path, while the filter lets through errors from ConvertValue that already
                // carry them.
                throw Fail(path, $"bad transform or flags: {e.Message}", e);
            }
            if (parent is not null) AttachDetached(node, parent);
            // A failure deep in the tree is wrapped once, at the node where it happened. The outer
            // levels let the SceneLoadException pass, so the message keeps the path of the
            // innermost object.
            try
            {
                AddComponents(element, node, path);
                if (element.TryGetProperty("children", out var children))
                    foreach (var child in children.EnumerateArray()) Node(child, node, path);
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                // A wrong shape (components or children not arrays, an entry not an object) reads as JSON errors.
                throw Fail(path, $"malformed object entry: {e.Message}", e);
            }
            return node;
        }

        private void AddComponents(JsonElement element, Node node, string path)
        {
            if (element.TryGetProperty("components", out var components))
            {
                foreach (var c in components.EnumerateArray())
                {
                    var typeName = c.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                    var type = TypeResolver.Find(typeName) ?? throw Fail(path, $"component type '{typeName}' was not found in any loaded assembly");
                    if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw Fail(path, $"'{typeName}' is not a component type");
                    Component component;
                    // Reflection wraps an exception from a constructor in
                    // TargetInvocationException, whose own text says little, so the message takes
                    // the inner one.
                    try { component = node.AddComponentDetached(type); }
                    catch (Exception e) when (e is not SceneLoadException) { throw Fail(path, $"could not create '{typeName}': {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}", e); }
                    if (c.TryGetProperty("enabled", out var en) && !en.GetBoolean()) component.Enabled = false;
                    // Only queued here, since the fields may refer to nodes that do not exist yet.
                    if (c.TryGetProperty("fields", out var fields)) _pending.Add((component, fields, path));
                }
            }
        }

        /// <summary>
        /// The local pose was set before this call, so the parent must not adjust it to keep a
        /// world pose.
        /// </summary>
        private static void AttachDetached(Node child, Node parent) => child.Transform.SetParent(parent.Transform, keepWorld: false);

        public void ApplyFields(List<Node> roots)
        {
            // Must come before the loop, as FindPath searches these roots.
            _roots = roots;
            foreach (var (component, fields, path) in _pending)
            {
                if (fields.ValueKind != JsonValueKind.Object) throw Fail(path, $"fields of '{component.GetType().FullName}' must be an object");
                foreach (var property in fields.EnumerateObject())
                {
                    // FindField gives null both for an unknown name and for a field that scenes
                    // may not set, so both end in this error. A name listed twice is set twice and
                    // the last value stays.
                    var field = FindField(component.GetType(), property.Name)
                        ?? throw Fail(path, $"'{component.GetType().FullName}' has no field '{property.Name}'");
                    var what = $"{component.GetType().Name}.{property.Name}";
                    var value = ConvertValue(property.Value, field.FieldType, path, what);
                    try { field.SetValue(component, value); }
                    catch (Exception e) when (e is ArgumentException or FieldAccessException) { throw Fail(path, $"cannot set {what}: {e.Message}", e); }
                }
            }
        }

        /// <summary>
        /// Entry point to Convert, which recurses through lists and records and throws plain
        /// exceptions. Wrapping only here reports a nested failure once, under the name of the
        /// outer field.
        /// </summary>
        private object? ConvertValue(JsonElement value, Type type, string path, string? what = null)
        {
            try
            {
                return Convert(value, type, path);
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                throw Fail(path, $"bad value for {what ?? type.Name} ({type.Name}): {e.Message}", e);
            }
        }

        /// <summary>
        /// The order of the tests matters: nullable types are unwrapped first, and references and
        /// null are handled before any type reads the value.
        /// </summary>
        private object? Convert(JsonElement value, Type type, string path)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null)
                return value.ValueKind == JsonValueKind.Null ? null : Convert(value, underlying, path);
            if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$ref", out var reference))
                return Resolve(reference.GetString() ?? "", value.TryGetProperty("component", out var ct) ? ct.GetString() : null, type, path);
            if (value.ValueKind == JsonValueKind.Null)
                return type.IsValueType ? Activator.CreateInstance(type) : null;

            // Other kinds are kept as their raw JSON text, so 12 becomes "12".
            if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
            if (type == typeof(bool)) return value.GetBoolean();
            // The integer getters throw on fractions and on numbers out of range, such as 2.5 here
            // or 300 for a byte; nothing is rounded or cut off.
            if (type == typeof(int)) return value.GetInt32();
            if (type == typeof(long)) return value.GetInt64();
            if (type == typeof(float)) return value.GetSingle();
            if (type == typeof(double)) return value.GetDouble();
            if (type == typeof(short)) return value.GetInt16();
            if (type == typeof(byte)) return value.GetByte();
            if (type == typeof(uint)) return value.GetUInt32();
            if (type == typeof(ulong)) return value.GetUInt64();
            if (type == typeof(ushort)) return value.GetUInt16();
            if (type == typeof(sbyte)) return value.GetSByte();
            // Names match in any case. Numbers are not checked against the defined members, so
            // combined flags can be given as a number.
            if (type.IsEnum)
                return value.ValueKind == JsonValueKind.String
                    ? Enum.Parse(type, value.GetString()!, ignoreCase: true)
                    : Enum.ToObject(type, value.GetInt64());
            // Exactly three numbers are Euler angles, as in [0,90,0]. Four numbers fill the
            // struct's float fields directly.
            if (type == typeof(Quat))
                return value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
                    ? Quat.Euler(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle())
                    : FloatStruct(value, type);
            if (type == typeof(Color4) && value.ValueKind == JsonValueKind.String)
                return Color4.TryParseHtml(value.GetString()!, out var colour) ? colour : throw new FormatException($"'{value.GetString()}' is not a colour");
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                var array = Array.CreateInstance(element, value.GetArrayLength());
                var i = 0;
                foreach (var item in value.EnumerateArray()) array.SetValue(Convert(item, element, path), i++);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in value.EnumerateArray()) list.Add(Convert(item, element, path));
                return list;
            }
            if (value.ValueKind == JsonValueKind.Array && type.IsValueType) return FloatStruct(value, type);
            // Nodes, transforms and components can be given only by reference. Without this test
            // an object lacking "$ref" would be built as a new, unattached instance.
            if (value.ValueKind == JsonValueKind.Object && !typeof(Component).IsAssignableFrom(type) && type != typeof(Node) && type != typeof(NodeTransform))
                return Record(value, type, path);
            throw new FormatException($"a {value.ValueKind} cannot be read as {type.Name}");
        }

        /// <summary>Vectors, quaternions and colours: an array maps onto the struct's float fields in order.</summary>
        private static object FloatStruct(JsonElement value, Type type)
        {
            // Relies on reflection listing the fields in declaration order, so reordering a
            // struct's float fields changes what existing scene files mean.
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType == typeof(float)).ToArray();
            // Fewer numbers are allowed, and the remaining fields keep the value of a new
            // instance.
            if (fields.Length == 0 || value.GetArrayLength() > fields.Length)
                throw new FormatException($"{type.Name} takes at most {fields.Length} numbers, not {value.GetArrayLength()}");
            // Kept as a boxed object so that every SetValue writes into the same instance; a
            // struct variable would be copied into a new box on each call.
            var boxed = Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in value.EnumerateArray()) fields[i++].SetValue(boxed, item.GetSingle());
            // A colour without a fourth number gets 1 there, so [1,0,0] fills the fields with 1,
            // 0, 0, 1.
            if (type == typeof(Color4) && value.GetArrayLength() == 3) fields[3].SetValue(boxed, 1f);
            return boxed;
        }

        private object Record(JsonElement value, Type type, string path)
        {
            // Also accepts a non-public parameterless constructor. A struct arrives boxed, so the
            // writes below stay in it.
            var record = Activator.CreateInstance(type, nonPublic: true) ?? throw new FormatException($"cannot create {type.Name}");
            foreach (var property in value.EnumerateObject())
            {
                var field = FindField(type, property.Name) ?? throw new FormatException($"{type.Name} has no field '{property.Name}'");
                field.SetValue(record, Convert(property.Value, field.FieldType, path));
            }
            return record;
        }

        private object Resolve(string target, string? componentType, Type fieldType, string path)
        {
            var node = FindPath(target) ?? throw Fail(path, $"reference to '{target}' does not name an object of this scene");
            if (fieldType == typeof(Node)) return node;
            if (fieldType == typeof(NodeTransform)) return node.Transform;
            var wanted = fieldType;
            if (componentType is not null)
                wanted = TypeResolver.Find(componentType) ?? throw Fail(path, $"reference type '{componentType}' was not found");
            // The component must fit both the named type and the field, or setting the field would
            // fail later. The first match in the node's order wins.
            var component = node.Components.FirstOrDefault(c => wanted.IsInstanceOfType(c) && fieldType.IsInstanceOfType(c));
            return component ?? throw Fail(path, $"'{target}' has no component of type '{wanted.FullName}'");
        }

        private Node? FindPath(string path)
        {
            // Splits only at the first slash: "Root/Child/Leaf" gives the root "Root", and
            // "Child/Leaf" goes to its transform. Where roots share a name, the first is used.
            var parts = path.Split('/', 2);
            var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
            if (root is null || parts.Length == 1) return root;
            return root.Transform.Find(parts[1])?.Node;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)".
        /// </summary>
        private SceneLoadException Fail(string? path, string message, Exception? inner = null) => new(file.FileName, path, message, inner);
    }

    internal static FieldInfo? FindField(Type type, string name)
    {
        // Walks up the base types one at a time because GetField on a derived type does not return
        // private fields of its bases.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is null) continue;
            // Accepts a public field that is not readonly, or any field marked with
            // SceneFieldAttribute. The most derived field of that name decides: if it is refused,
            // the search ends and a base field of the same name is not tried.
            if (field.IsPublic && !field.IsInitOnly || field.IsDefined(typeof(SceneFieldAttribute))) return field;
            return null;
        }
        return null;
    }
}
