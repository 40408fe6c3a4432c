using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qim.Tools.Building;

/// <summary>
/// The file "versions.json" at the root of a content tree: what the version server answers, newest first.
/// Each build puts its version at the front; the server reads the file at every request.
/// </summary>
public sealed class VersionList
{
    public const string FileName = "versions.json";

    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("ver_list")]
    public List<string> Versions { get; set; } = [];

    public static VersionList Read(string path)
    {
        if (!File.Exists(path)) return new VersionList();
        try { return JsonSerializer.Deserialize<VersionList>(File.ReadAllBytes(path)) ?? new VersionList(); }
        catch (JsonException e) { throw new BuildException($"{path} is not a valid version list: {e.Message}"); }
    }

    public void Write(string path) =>
        File.WriteAllText(path, JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));

    public void Put(string version)
    {
        Versions.Remove(version);
        Versions.Insert(0, version);
    }
}
