/*
 * Turns JSON text into a live renderer feature, and later lays edited text over that same
 * instance. Read finds the type, creates the object and hands the root element to ApplyFields;
 * TryApply goes straight to ApplyFields, so a changed "type" has no effect on a loaded asset.
 * ApplyFields converts the values first and then writes them by reflection, with the nested
 * converters reading materials, colours and vectors. Syntax and conversion errors become
 * FormatException, which Read lets through and TryApply turns into false. The creation hook is not
 * run here: RenderPipeline runs it after loading or reloading.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// A renderer feature kept as a JSON asset: <c>{"type": "Namespace.Type, Assembly", "active": true, "fields": {...}}</c>,
/// where each field of the feature (public or not) is set from its JSON value. Settings records missing members keep
/// their defaults. Materials are written as a shader name or as <c>{"shader": name, "color": ...}</c>, colours as
/// "#RRGGBB[AA]" or [r, g, b, a], vectors as arrays, pass events and enumerations as numbers or names.
/// Loading new text applies it and runs the feature's creation hook again; text that does not read is reported and
/// changes nothing.
/// </summary>
public sealed class FeatureAsset
{
    /// <summary>
    /// Carries the material converter bound to the library given to Read, so a later TryApply looks
    /// shader names up in the same place.
    /// </summary>
    private readonly JsonSerializerOptions _options;

    private FeatureAsset(string name, RendererFeature feature, JsonSerializerOptions options)
    {
        Name = name;
        Feature = feature;
        _options = options;
    }

    public string Name { get; }

    /// <summary>
    /// Stays the same object for the asset's life; reloads write into it, so the pipeline's feature
    /// list needs no update.
    /// </summary>
    public RendererFeature Feature { get; }

    /// <summary>Reads an asset and makes its feature (not yet added to a pipeline); throws <see cref="FormatException"/> naming the asset.</summary>
    public static FeatureAsset Read(string json, string name, ShaderLibrary shaders)
    {
        var options = Options(shaders);
        using var document = Parse(json, name);
        var root = document.RootElement;
        if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new FormatException($"feature asset '{name}': no \"type\"");
        // A name that neither lookup finds ends as null and is refused by the check below.
        var type = TypeResolver.Find(typeName.GetString()!) ?? Type.GetType(typeName.GetString()!, throwOnError: false);
        if (type is null || !typeof(RendererFeature).IsAssignableFrom(type) || type.IsAbstract)
            throw new FormatException($"feature asset '{name}': '{typeName.GetString()}' is not a renderer feature type");
        // The type needs a public parameterless constructor. Its field initialisers have run by
        // the time the JSON values are laid over them.
        var feature = (RendererFeature)Activator.CreateInstance(type)!;
        var asset = new FeatureAsset(name, feature, options);
        asset.ApplyFields(root);
        return asset;
    }

    /// <summary>Applies changed text to the feature; all or nothing. Returns false (with the reason) when it does not read.</summary>
    public bool TryApply(string json, out string? error)
    {
        try
        {
            using var document = Parse(json, Name);
            ApplyFields(document.RootElement);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Fields the text does not name are left untouched: on first load they keep their initial
    /// values, on a reload the values they have now. Without "fields" just the active flag and the
    /// name are set.
    /// </summary>
    private void ApplyFields(JsonElement root)
    {
        var type = Feature.GetType();
        var values = new List<(FieldInfo Field, object? Value)>();
        if (root.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new FormatException($"feature asset '{Name}': \"fields\" must be an object");
            foreach (var property in fields.EnumerateObject())
            {
                // An unknown name refuses the whole text, so a misspelt setting is reported
                // instead of being ignored.
                var field = FindField(type, property.Name) ?? throw new FormatException($"feature asset '{Name}': '{type.Name}' has no field '{property.Name}'");
                // The field's declared type chooses the conversion: for a PassEvent field,
                // "AfterOpaques" and 300 give the same value, and 310 is accepted too. The result
                // is kept aside, not yet set.
                try { values.Add((field, property.Value.Deserialize(field.FieldType, _options))); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ShaderLoadException)
                {
                    // Adds the asset and field names, and gives the failure the one exception type
                    // that TryApply catches.
                    throw new FormatException($"feature asset '{Name}': field '{property.Name}': {e.Message}", e);
                }
            }
        }
        // Just a literal false switches the feature off; a missing member or another value leaves
        // it on, so deleting "active": false from a file turns the feature on again at reload.
        var active = !root.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        // Only once every value read: a bad asset leaves the feature as it was.
        foreach (var (field, value) in values) field.SetValue(Feature, value);
        Feature.IsActive = active;
        Feature.Name = Name;
    }

    /// <summary>
    /// Climbs from the concrete type to its bases because reflection does not return a base class's
    /// private fields when asked on the derived type. The most derived match wins, names are
    /// case-sensitive, and readonly fields are passed over.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsInitOnly) return field;
        }
        return null;
    }

    /// <summary>
    /// Accepts comments and trailing commas, since these files are edited by hand. The caller owns
    /// the document and must dispose it after its elements have been read.
    /// </summary>
    private static JsonDocument Parse(string json, string name)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"feature asset '{name}': {e.Message}", e); }
    }

    /// <summary>
    /// IncludeFields lets settings types with public fields be read. Disallowing unmapped members
    /// makes an unknown name inside a nested settings object fail, as an unknown top-level field
    /// does.
    /// </summary>
    private static JsonSerializerOptions Options(ShaderLibrary shaders) => new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(), new MaterialConverter(shaders), new ColorConverter(), new Vec4Converter() },
    };

    /// <summary>
    /// Makes a new Material for each value read, so two fields naming one shader do not share an
    /// instance, and a reload replaces materials instead of altering them.
    /// </summary>
    private sealed class MaterialConverter(ShaderLibrary shaders) : JsonConverter<Material>
    {
        public override Material? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return new Material(shaders.Find(reader.GetString()!));
            // Consumes the whole value and leaves the reader on its last token, which the
            // serializer requires of a converter.
            using var document = JsonDocument.ParseValue(ref reader);
            var element = document.RootElement;
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                throw new JsonException("a material is a shader name or {\"shader\": name, \"color\": colour}");
            var material = new Material(shaders.Find(shader.GetString()!));
            // Passing the same options on brings ColorConverter into play, so both colour
            // notations work here. Members other than shader, color and name are passed over,
            // because the unmapped-member rule does not reach an element read by hand.
            if (element.TryGetProperty("color", out var color)) material.Color = color.Deserialize<Color4>(options);
            if (element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) material.Name = name.GetString()!;
            return material;
        }

        /// <summary>
        /// Writes the short form, the shader name alone, without colour or material name.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options) => writer.WriteStringValue(value.Shader.Name);
    }

    private sealed class ColorConverter : JsonConverter<Color4>
    {
        public override Color4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
                return Color4.TryParseHtml(reader.GetString(), out var c) ? c : throw new JsonException($"'{reader.GetString()}' is not a colour");
            var v = Floats(ref reader, 3, 4);
            // Three numbers mean opaque: [1, 0.5, 0] gives alpha 1.
            return new Color4(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color4 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.R, value.G, value.B, value.A }, options);
    }

    private sealed class Vec4Converter : JsonConverter<Vec4>
    {
        public override Vec4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Floats(ref reader, 4, 4);
            return new Vec4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vec4 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z, value.W }, options);
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one. Quoted numbers
    /// are refused, because the token type is checked before the number handling option could
    /// apply.
    /// </summary>
    private static float[] Floats(ref Utf8JsonReader reader, int min, int max)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {min} to {max} numbers");
        var values = new List<float>(max);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before adding, so with a maximum of 4 the fifth number throws.
            if (reader.TokenType != JsonTokenType.Number || values.Count == max) throw new JsonException($"expected an array of {min} to {max} numbers");
            values.Add(reader.GetSingle());
        }
        if (values.Count < min) throw new JsonException($"expected an array of {min} to {max} numbers");
        return [.. values];
    }
}
