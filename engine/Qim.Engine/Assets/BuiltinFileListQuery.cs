using System.Text.Json;

namespace Qim.Engine.Assets;

/// <summary>
/// The standard built-in query: a file is built in when the list "BuildinFileManifest" in the packed resources
/// names it as "package/file". The list is JSON: {"Files":["DefaultPackage/a.bundle", ...]}. No list: nothing is built in.
/// </summary>
public sealed class BuiltinFileListQuery : IBuiltinFileQuery
{
    public const string ListFileName = "BuildinFileManifest";

    private readonly HashSet<string> _files;

    public BuiltinFileListQuery(string packedRoot)
    {
        var path = Path.Combine(packedRoot, ListFileName);
        _files = File.Exists(path) ? Read(path) : new HashSet<string>(StringComparer.Ordinal);
    }

    public bool IsBuiltin(string packageName, string fileName) => _files.Contains(packageName + "/" + fileName);

    private static HashSet<string> Read(string path)
    {
        try
        {
            var list = JsonSerializer.Deserialize<BuiltinFileList>(File.ReadAllBytes(path));
            return new HashSet<string>(list?.Files ?? [], StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the built-in file list {path} is not valid JSON ({e.Message})");
        }
    }
}
