using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qim.Tools.Building;

/// <summary>
/// The file "package.json" at the root of a content folder: the package name and its bundles.
/// Asset paths are the files' paths relative to the content root, lower-cased, with '/' separators.
/// </summary>
public sealed class PackageDefinition
{
    public const string FileName = "package.json";

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string PackageName { get; set; } = "DefaultPackage";

    public List<BundleDefinition> Bundles { get; set; } = [];

    public static PackageDefinition Read(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path)) throw new BuildException($"{path} is missing: a content folder starts with a package definition");
        try
        {
            return JsonSerializer.Deserialize<PackageDefinition>(File.ReadAllBytes(path), Json)
                ?? throw new BuildException($"{path} is empty");
        }
        catch (JsonException e)
        {
            throw new BuildException($"{path} is not a valid package definition: {e.Message}");
        }
    }
}
