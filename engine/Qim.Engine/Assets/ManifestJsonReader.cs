using System.Text.Json;

namespace Qim.Engine.Assets;

/// <summary>
/// Reads a manifest's JSON straight off a token reader, in the form <see cref="ManifestJsonContext"/> writes:
/// property names as written, unknown properties skipped, enums by name (any letter case) or number. Every start-up
/// reads a manifest, and the serializer's set-up for these types cost a cold process several times the read itself.
/// Malformed or mistyped input throws <see cref="JsonException"/>; the JSON null reads as null.
/// </summary>
internal static class ManifestJsonReader
{
    public static PackageManifest? Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        Next(ref reader);
        var manifest = reader.TokenType == JsonTokenType.Null ? null : Object(ref reader, new PackageManifest(), ManifestProperty);
        // A second value or stray text after the manifest throws here.
        if (reader.Read()) throw new JsonException("text follows the manifest's JSON value");
        return manifest;
    }

    private delegate T ItemReader<out T>(ref Utf8JsonReader reader);

    /// <summary>An array of objects (null entries kept as null), or null for the JSON null.</summary>
    private static List<T>? List<T>(ref Utf8JsonReader reader, ItemReader<T> item) where T : class
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        var list = new List<T>();
        while (NextItem(ref reader)) list.Add(reader.TokenType == JsonTokenType.Null ? null! : item(ref reader));
        return list;
    }

    private delegate void PropertyReader<in T>(ref Utf8JsonReader reader, string name, T target);

    /// <summary>Reads an object's properties into <paramref name="target"/>; <paramref name="property"/> reads or skips each value.</summary>
    private static T Object<T>(ref Utf8JsonReader reader, T target, PropertyReader<T> property)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        while (NextProperty(ref reader) is { } name) property(ref reader, name, target);
        return target;
    }

    private static ManifestBundle Bundle(ref Utf8JsonReader reader) => Object(ref reader, new ManifestBundle(), BundleProperty);

    private static ManifestAsset Asset(ref Utf8JsonReader reader) => Object(ref reader, new ManifestAsset(), AssetProperty);

    private static void ManifestProperty(ref Utf8JsonReader reader, string name, PackageManifest manifest)
    {
        switch (name)
        {
            case nameof(PackageManifest.Format): manifest.Format = Int32(ref reader); break;
            case nameof(PackageManifest.PackageName): manifest.PackageName = Text(ref reader)!; break;
            case nameof(PackageManifest.PackageVersion): manifest.PackageVersion = Text(ref reader)!; break;
            case nameof(PackageManifest.Bundles): manifest.Bundles = List(ref reader, Bundle)!; break;
            case nameof(PackageManifest.Assets): manifest.Assets = List(ref reader, Asset)!; break;
            default: reader.Skip(); break;
        }
    }

    private static void BundleProperty(ref Utf8JsonReader reader, string name, ManifestBundle bundle)
    {
        switch (name)
        {
            case nameof(ManifestBundle.Name): bundle.Name = Text(ref reader)!; break;
            case nameof(ManifestBundle.FileName): bundle.FileName = Text(ref reader)!; break;
            case nameof(ManifestBundle.Size): bundle.Size = Int64(ref reader); break;
            case nameof(ManifestBundle.Hash): bundle.Hash = Text(ref reader)!; break;
            case nameof(ManifestBundle.LoadMethod): bundle.LoadMethod = Enum<BundleLoadMethod>(ref reader); break;
            default: reader.Skip(); break;
        }
    }

    private static void AssetProperty(ref Utf8JsonReader reader, string name, ManifestAsset asset)
    {
        switch (name)
        {
            case nameof(ManifestAsset.Path): asset.Path = Text(ref reader)!; break;
            case nameof(ManifestAsset.Bundle): asset.Bundle = Text(ref reader)!; break;
            case nameof(ManifestAsset.Kind): asset.Kind = Enum<AssetKind>(ref reader); break;
            default: reader.Skip(); break;
        }
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("the JSON ends early");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (reader.TokenType != type) throw Mistyped(ref reader, type.ToString());
    }

    /// <summary>Moves to the next property's value inside an object; null at the object's end.</summary>
    private static string? NextProperty(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject) return null;
        var name = reader.GetString();
        Next(ref reader);
        return name;
    }

    /// <summary>Moves to the next item inside an array; false at the array's end.</summary>
    private static bool NextItem(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType != JsonTokenType.EndArray;
    }

    private static string? Text(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        _ => throw Mistyped(ref reader, "a string"),
    };

    private static int Int32(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Mistyped(ref reader, "a 32-bit integer");

    private static long Int64(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var value) ? value : throw Mistyped(ref reader, "a 64-bit integer");

    private static T Enum<T>(ref Utf8JsonReader reader) where T : struct, Enum
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number)) return (T)(object)number;
        // Names only: a text of digits is not a name, and Enum.TryParse would take it as a number.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: > 0 } text && char.IsLetter(text[0])
            && System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value))
            return value;
        throw Mistyped(ref reader, "one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    private static JsonException Mistyped(ref Utf8JsonReader reader, string expected) =>
        new($"expected {expected} at byte {reader.TokenStartIndex}, found {reader.TokenType}");
}
