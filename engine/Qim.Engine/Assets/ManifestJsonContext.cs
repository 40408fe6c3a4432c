using System.Text.Json.Serialization;

namespace Qim.Engine.Assets;

/// <summary>
/// The manifest's JSON form, generated at build time: reading a manifest is on the path of every start-up and of the
/// tools' fetch, where setting up a reflection-based serializer cost more than the read itself.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
