/*
 * Gives the tool tests a workspace of their own, with sources, package definition and output tree
 * under one unique temporary root. A test writes its sources and a definition, or calls Standard
 * for both, and then Build hands the folders to ContentBuilder. The definition has to come before
 * the build, which fails without package.json. Disposing deletes the root and everything in it.
 */
using System.Text.Json;
using Qim.Tools.Building;

namespace Qim.Tools.Tests;

/// <summary>A content folder and an output tree in a temporary folder.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("qim-tools-").FullName;
        Content = Path.Combine(Root, "content");
        Tree = Path.Combine(Root, "tree");
        // Tree is not created here, so a test can tell from its absence that a refused build wrote
        // nothing.
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }
    public string Content { get; }
    public string Tree { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Define(string json) => File.WriteAllText(Path.Combine(Content, PackageDefinition.FileName), json);

    public void Define(PackageDefinition definition) => Define(JsonSerializer.Serialize(definition, PackageDefinition.Json));

    /// <summary>Three bundles, one per load method that the player opens.</summary>
    public void Standard()
    {
        Write("publishresource/scene/main.ornis3d", "{\"objects\":[]}");
        Write("publishresource/Text/Hello.ornis3d", "hello");
        Write("publishresource/bin/data.ornis3d", "data");
        Define("""
            { "PackageName": "DefaultPackage", "Bundles": [
              { "Name": "scenes", "Folder": "publishresource/scene", "Kind": "Scene", "LoadMethod": "Stream" },
              { "Name": "text", "Folder": "publishresource/Text", "LoadMethod": "FileOffset" },
              { "Name": "bin", "Folder": "publishresource/bin", "Kind": "Binary", "Compress": false } ] }
            """);
    }

    public BuildResult Build(string version, string? builtin = null, byte key = ContentKeys.DefaultStreamKey) => ContentBuilder.Build(new BuildRequest
    {
        ContentFolder = Content,
        OutputFolder = Tree,
        Version = version,
        BuiltinFolder = builtin,
        StreamKey = key,
    });

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has passed, so an IOException
        // is dropped; other exceptions still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
