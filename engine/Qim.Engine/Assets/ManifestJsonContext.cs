using System.Text.Json.Serialization;

namespace Qim.Engine.Assets;

/// <summary>
/// The manifest's written JSON form (indented, enums by name), generated at build time; <see cref="ManifestJsonReader"/>
/// reads the same form back.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
