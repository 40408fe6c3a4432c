using System.Security.Cryptography;
using Qim.Player.Tests.Content;
using Qim.Testing.Servers;
using Qim.Tools.Building;
using Qim.Tools.Serving;

namespace Qim.Player.Tests.Road;

/// <summary>
/// One content tree for a test class: the demo game's two versions as content/build-content.sh builds them, plus
/// u37.0.19 (the update with a 20 MB file added, which the player must confirm first), served by the tools' server
/// in this process; nginx serves the same tree as static files and passes the version request to that server.
/// </summary>
public sealed class RoadSite : IDisposable
{
    public const string Base = "u37.0.17";
    public const string Update = "u37.0.18";
    public const string Large = "u37.0.19";
    public const int LargeFileBytes = 20 << 20;

    private readonly ContentTreeFixture _tree = new();
    private NginxServer? _nginx;

    public RoadSite()
    {
        Work = Directory.CreateTempSubdirectory("qim-road-e2e-").FullName;
        var content = Path.Combine(Work, "large-content");
        CopyTree(Path.Combine(_tree.Repo, "content", "package"), content);
        CopyTree(Path.Combine(_tree.Repo, "content", "obj", "gamecode", "Debug"), content);
        CopyTree(Path.Combine(_tree.Repo, "content", "updates", Update), content);
        var data = Directory.CreateDirectory(Path.Combine(content, "publishresource", "data")).FullName;
        File.WriteAllBytes(Path.Combine(data, "large.bin"), RandomNumberGenerator.GetBytes(LargeFileBytes));
        var definition = Path.Combine(content, PackageDefinition.FileName);
        const string News = "{ \"Name\": \"news\",";
        const string Data = "{ \"Name\": \"data\", \"Folder\": \"publishresource/data\", \"Kind\": \"Binary\", \"LoadMethod\": \"Stream\", \"Compress\": false }, ";
        File.WriteAllText(definition, File.ReadAllText(definition).Replace(News, Data + News, StringComparison.Ordinal));
        ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = Tree, Version = Large });
        Directory.Delete(content, recursive: true);
        Server = ContentServer.StartAsync(new ContentServerOptions { Root = Tree }).GetAwaiter().GetResult();
    }

    /// <summary>The repository's root.</summary>
    public string Repo => _tree.Repo;

    /// <summary>The served content tree.</summary>
    public string Tree => _tree.Tree;

    /// <summary>A temporary folder for this class's runs.</summary>
    public string Work { get; }

    public ContentServer Server { get; }

    public string HostName => "127.0.0.1:" + Server.Port;

    public string VersionServerAddress => Server.BaseAddress + ContentServer.VersionRequestPath + "?cmd=LoadAppHotfix";

    /// <summary>nginx over the same tree, started on first use; the version request goes through it to <see cref="Server"/>.</summary>
    public NginxServer Nginx => _nginx ??= NginxServer.StartWithApi(Tree, "127.0.0.1", Server.BaseAddress);

    /// <summary>The version server's answer offering <paramref name="versions"/>, newest first.</summary>
    public static string VersionReply(params string[] versions) =>
        """{"code":0,"data":{"ver_list":[""" + string.Join(",", versions.Select(v => "\"" + v + "\"")) + "]}}";

    /// <summary>Clears the faults and makes the version server offer <paramref name="versions"/>.</summary>
    public void Offer(params string[] versions)
    {
        Server.Faults.Clear();
        Server.Faults.Add(new FaultRule { PathContains = "/api/", Body = VersionReply(versions) });
    }

    /// <summary>The folder of <paramref name="version"/> on the debug channel, which a desktop build reads.</summary>
    public string VersionFolder(string version) => Path.Combine(Tree, "app", "hotfix", "debug", "android", version, "defaultpackage");

    /// <summary>Bundle files of <paramref name="version"/>'s debug channel that the base version does not have.</summary>
    public IReadOnlyList<string> NewBundles(string version)
    {
        string[] Bundles(string v) => Directory.GetFiles(VersionFolder(v), "*.bundle").Select(Path.GetFileName).ToArray()!;
        return Bundles(version).Except(Bundles(Base)).Order(StringComparer.Ordinal).ToList();
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>A copy of the built player's folder, to damage or add to without touching the shared build.</summary>
    public string CopyPlayer(string name)
    {
        var folder = Path.Combine(Work, name);
        CopyTree(Path.GetDirectoryName(PlayerProcess.Locate())!, folder);
        return Path.Combine(folder, "Qim.Player.dll");
    }

    public void Dispose()
    {
        _nginx?.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _tree.Dispose();
        Directory.Delete(Work, recursive: true);
    }
}
