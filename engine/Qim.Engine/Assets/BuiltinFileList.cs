namespace Qim.Engine.Assets;

/// <summary>The record of the built-in file list "BuildinFileManifest": entries "package/file".</summary>
public sealed class BuiltinFileList
{
    public List<string> Files { get; set; } = [];
}
