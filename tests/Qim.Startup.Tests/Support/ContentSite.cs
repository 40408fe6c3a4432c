using System.Security.Cryptography;
using Qim.Engine.Assets;
using Qim.Tools.Building;
using Qim.Tools.Serving;

namespace Qim.Startup.Tests.Support;

/// <summary>
/// A content tree built once per test run with the content tools, served by the tools' server on 127.0.0.1:
/// the base version u37.0.17 (also built in), u37.0.18 (one file changed, one added) listed first by the version
/// server, and u37.0.19 (a 20 MB file added) for the size confirmation. Tests change the server's faults.
/// </summary>
public sealed class ContentSite
{
    public const string Base = "u37.0.17";
    public const string Update = "u37.0.18";
    public const string Large = "u37.0.19";
    public const long LargeFileBytes = 20L << 20;

    private static readonly Lazy<ContentSite> s_shared = new(() => new ContentSite());

    private ContentSite()
    {
        Root = Directory.CreateTempSubdirectory("qim-road-site-").FullName;
        Tree = Path.Combine(Root, "tree");
        BuiltinCopy = Path.Combine(Root, "builtin");
        var content = Path.Combine(Root, "content");
        var code = Directory.CreateDirectory(Path.Combine(content, "publishresource", "clr")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(content, "publishresource", "data")).FullName;
        File.WriteAllText(Path.Combine(content, PackageDefinition.FileName), """
            { "PackageName": "DefaultPackage",
              "Bundles": [
                { "Name": "code", "Folder": "publishresource/clr", "Kind": "Text", "LoadMethod": "Plain" },
                { "Name": "data", "Folder": "publishresource/data", "Kind": "Binary", "LoadMethod": "Stream", "Compress": false } ] }
            """);
        File.WriteAllText(Path.Combine(code, "greeting.txt"), "hello from " + Base);
        File.WriteAllBytes(Path.Combine(data, "table.bin"), RandomNumberGenerator.GetBytes(4096));
        Build(content, Base, BuiltinCopy);

        var large = Path.Combine(data, "large.bin");
        File.WriteAllBytes(large, RandomNumberGenerator.GetBytes((int)LargeFileBytes));
        Build(content, Large, null);
        File.Delete(large);

        File.WriteAllText(Path.Combine(code, "greeting.txt"), "hello from " + Update);
        File.WriteAllText(Path.Combine(code, "added.txt"), "added in " + Update);
        Build(content, Update, null);

        Server = ContentServer.StartAsync(new ContentServerOptions { Root = Tree }).GetAwaiter().GetResult();
    }

    public static ContentSite Shared => s_shared.Value;

    public string Root { get; }

    /// <summary>The served tree.</summary>
    public string Tree { get; }

    /// <summary>The built-in copy of the base version: "DefaultPackage/" and "BuildinFileManifest".</summary>
    public string BuiltinCopy { get; }

    public ContentServer Server { get; }

    public string HostName => "127.0.0.1:" + Server.Port;

    public string VersionServerAddress => Server.BaseAddress + "/api/game/request?cmd=LoadAppHotfix";

    private void Build(string content, string version, string? builtin) =>
        ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = Tree, Version = version, BuiltinFolder = builtin });

    /// <summary>Installs the built-in copy where the road reads it at build level 3.</summary>
    public void InstallBuiltin(string persistentFolder)
    {
        var target = Path.Combine(persistentFolder, "qim", "res", "marsk", "DefaultPackage");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Path.Combine(BuiltinCopy, "DefaultPackage")))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Bundle file names of a version's manifest that the base version does not have.</summary>
    public IReadOnlyList<string> ChangedFiles(string version)
    {
        var baseFiles = Manifest(Base).Bundles.Select(b => b.FileName).ToHashSet();
        return Manifest(version).Bundles.Select(b => b.FileName).Where(f => !baseFiles.Contains(f)).ToList();
    }

    public PackageManifest Manifest(string version)
    {
        var folder = Path.Combine(Tree, "app", "hotfix", "debug", "android", version, "defaultpackage");
        return PackageManifest.Parse(File.ReadAllBytes(Path.Combine(folder, PackageFileName.Manifest("DefaultPackage", version))), "DefaultPackage", version);
    }
}
