using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Tools.Building;
using Qim.Tools.Serving;

namespace Qim.Engine.Tests.Assets;

/// <summary>
/// Real packages for the manager's tests: a content folder written by the test, built with the content builder into
/// a content tree, served by the content server on 127.0.0.1, and a manager with its cache in a temporary folder.
/// </summary>
internal sealed class PackageFixture : IAsyncDisposable
{
    public const string Package = "DefaultPackage";
    private readonly List<LogEntry> _logs = [];
    private readonly List<ContentServer> _servers = [];
    private readonly List<AssetManager> _managers = [];

    public PackageFixture()
    {
        Folder = Directory.CreateTempSubdirectory("qim-assets-").FullName;
        Content = Path.Combine(Folder, "content");
        Tree = Path.Combine(Folder, "tree");
        Builtin = Path.Combine(Folder, "builtin");
        Cache = Path.Combine(Folder, "cache");
        Log.MessageLogged += Capture;
    }

    public string Folder { get; }
    public string Content { get; }
    public string Tree { get; }
    public string Builtin { get; }
    public string Cache { get; }

    public IReadOnlyList<LogEntry> Logs
    {
        get { lock (_logs) return [.. _logs]; }
    }

    private void Capture(LogEntry entry)
    {
        lock (_logs) _logs.Add(entry);
    }

    /// <summary>Writes an asset file into the content folder.</summary>
    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes the package definition: (bundle name, folder, kind, method) per bundle.</summary>
    public void Define(params (string Name, string Folder, AssetKind Kind, BundleLoadMethod Method)[] bundles)
    {
        Directory.CreateDirectory(Content);
        var definition = new PackageDefinition
        {
            PackageName = Package,
            Bundles = bundles.Select(b => new BundleDefinition { Name = b.Name, Folder = b.Folder, Kind = b.Kind, LoadMethod = b.Method }).ToList(),
        };
        File.WriteAllText(Path.Combine(Content, PackageDefinition.FileName), System.Text.Json.JsonSerializer.Serialize(definition, PackageDefinition.Json));
    }

    /// <summary>A small standard package: a text bundle, a scene bundle and a shader-variant bundle.</summary>
    public void DefineStandard(string text = "hello")
    {
        Write("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d", text);
        Write("publishresource/text/second.ornis3d", "second " + text);
        Write("publishresource/scene/main.ornis3d", """{ "objects": [ { "name": "FromPackage" } ] }""");
        Write("publishresource/shadervariants/myshadervariants.ornis3d", """{ "Shaders": ["Lit", "Unlit/Color"] }""");
        Define(("code", "publishresource/clr", AssetKind.Text, BundleLoadMethod.Plain),
            ("text", "publishresource/text", AssetKind.Text, BundleLoadMethod.Plain),
            ("scenes", "publishresource/scene", AssetKind.Scene, BundleLoadMethod.Plain),
            ("shaders", "publishresource/shadervariants", AssetKind.ShaderVariants, BundleLoadMethod.Plain));
    }

    public BuildResult Build(string version, bool builtin = false) => ContentBuilder.Build(new BuildRequest
    {
        ContentFolder = Content,
        OutputFolder = Tree,
        Version = version,
        Channels = [ContentPaths.Debug],
        BuiltinFolder = builtin ? Builtin : null,
    });

    /// <summary>The base address of a version on a server, as the start-up road builds it.</summary>
    public static string VersionBase(string server, string version) => $"{server}/{ContentPaths.VersionFolder(ContentPaths.Debug, version)}";

    public async Task<ContentServer> ServeAsync(ContentServerOptions? options = null)
    {
        var server = await ContentServer.StartAsync(options ?? new ContentServerOptions { Root = Tree });
        _servers.Add(server);
        return server;
    }

    public AssetManager Manager(Action<AssetManagerSettings>? configure = null)
    {
        var settings = new AssetManagerSettings
        {
            CacheRoot = Cache,
            PackedRoot = Builtin,
            DownloadNoDataTimeout = TimeSpan.FromSeconds(2),
            RetryDelay = TimeSpan.FromMilliseconds(50),
        };
        configure?.Invoke(settings);
        var manager = new AssetManager(settings);
        _managers.Add(manager);
        return manager;
    }

    /// <summary>A manager with the default package initialised in <paramref name="mode"/> against <paramref name="remote"/>.</summary>
    public AssetPackage Initialized(AssetManager manager, IRemoteAddressService? remote, PackagePlayMode mode = PackagePlayMode.Host, IBundleDecryption? decryption = null)
    {
        var package = manager.TryGetPackage(Package) ?? manager.CreatePackage(Package);
        manager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new PackageInitOptions { PlayMode = mode, RemoteServices = remote, Decryption = decryption });
        Pump(manager, init);
        Assert.True(init.Status == PackageOperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>Runs the manager's per-frame update until the operation is done (bounded: 30 s).</summary>
    public static void Pump(AssetManager manager, Qim.Engine.Frames.AsyncOperation operation, int maxMilliseconds = 30_000)
    {
        if (!manager.RunUntilDone(operation, TimeSpan.FromMilliseconds(maxMilliseconds)))
            throw new TimeoutException($"the operation did not end within {maxMilliseconds} ms");
    }

    public async ValueTask DisposeAsync()
    {
        Log.MessageLogged -= Capture;
        foreach (var manager in _managers) manager.Dispose();
        foreach (var server in _servers) await server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
