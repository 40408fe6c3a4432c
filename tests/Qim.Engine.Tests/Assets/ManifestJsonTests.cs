using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qim.Engine.Assets;

namespace Qim.Engine.Tests.Assets;

/// <summary>The manifest reader against the general serializer reading the same text: the same manifest, or both refuse it.</summary>
public sealed class ManifestJsonTests
{
    private static readonly JsonSerializerOptions s_oracle = new() { Converters = { new JsonStringEnumConverter() } };

    private const string Bundle = """{ "Name": "text", "FileName": "text_0123456789abcdef.bundle", "Size": 12, "Hash": "ab", "LoadMethod": "Stream" }""";
    private const string Asset = """{ "Path": "a/b.txt", "Bundle": "text", "Kind": "Text" }""";

    public static TheoryData<string> Texts => new()
    {
        $$"""{ "Format": 1, "PackageName": "P", "PackageVersion": "v1", "Bundles": [{{Bundle}}], "Assets": [{{Asset}}] }""",
        // Unknown properties of any shape are skipped, at every level.
        $$"""{ "Extra": { "a": [1, { "b": null }] }, "Format": 1, "Bundles": [{ "Name": "x", "More": [[]], "Size": 5 }], "Assets": [] }""",
        // Enums by number or in another letter case; a later duplicate property wins.
        """{ "Bundles": [{ "LoadMethod": 2 }, { "LoadMethod": "fileoffset" }], "Assets": [{ "Kind": "scene" }], "Format": 3, "Format": 1 }""",
        // Nulls: lists, entries and texts.
        """{ "Bundles": null, "Assets": [null], "PackageName": null }""",
        """{ "Bundles": [null, { "Name": null, "Hash": null }] }""",
        "null",
        "{}",
        // Refused by both: not JSON, the wrong shapes, mistyped or out-of-range values, unknown enum names, trailing text.
        "<html>welcome</html>",
        "",
        "[]",
        """{ "Format": "1" }""",
        """{ "Format": 1.5 }""",
        """{ "Format": null }""",
        """{ "Bundles": [{ "Size": 99999999999999999999 }] }""",
        """{ "Bundles": [{ "Name": 5 }] }""",
        """{ "Bundles": [{ "LoadMethod": "Teleport" }] }""",
        """{ "Bundles": {} }""",
        """{ "Assets": [1] }""",
        """{ "Format": 1 } {}""",
        """{ "Format": 1 """,
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_what_the_general_serializer_reads_and_refuses_what_it_refuses(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        PackageManifest? expected = null, actual = null;
        Exception? expectedError = null, actualError = null;
        try { expected = JsonSerializer.Deserialize<PackageManifest>(bytes, s_oracle); }
        catch (JsonException e) { expectedError = e; }
        try { actual = ManifestJsonReader.Read(bytes); }
        catch (JsonException e) { actualError = e; }

        Assert.Equal(expectedError is null, actualError is null);
        Assert.Equal(Describe(expected), Describe(actual));
    }

    [Fact]
    public void A_written_manifest_reads_back_to_the_same_bytes()
    {
        var manifest = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "u37.0.18" };
        manifest.Bundles.Add(new ManifestBundle { Name = "scenes", FileName = "scenes_0123456789abcdef.bundle", Size = 1L << 40, Hash = new string('c', 64), LoadMethod = BundleLoadMethod.FileOffset });
        manifest.Assets.Add(new ManifestAsset { Path = "publishresource/scene/main.ornis3d", Bundle = "scenes", Kind = AssetKind.Scene });
        var bytes = manifest.ToBytes();

        Assert.Equal(bytes, PackageManifest.Parse(bytes, "DefaultPackage", "u37.0.18").ToBytes());
    }

    /// <summary>Every value of a manifest as one text, nulls included, so two reads compare field by field.</summary>
    private static string Describe(PackageManifest? m) => m is null ? "none" : string.Join(" | ",
        $"{m.Format} {m.PackageName ?? "null"} {m.PackageVersion ?? "null"}",
        m.Bundles is null ? "no bundles" : string.Join(", ", m.Bundles.Select(b => b is null ? "null" : $"{b.Name ?? "null"}/{b.FileName ?? "null"}/{b.Size}/{b.Hash ?? "null"}/{b.LoadMethod}")),
        m.Assets is null ? "no assets" : string.Join(", ", m.Assets.Select(a => a is null ? "null" : $"{a.Path ?? "null"}/{a.Bundle ?? "null"}/{a.Kind}")));
}
