using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Qim.Engine.Assets;
using Qim.Testing.Servers;
using Qim.Tools.Building;

namespace Qim.Bench.Assets;

/// <summary>
/// Fetching 100 MiB of package files from nginx on loopback, 5 at a time, cold on every side: nothing cached, no
/// connection kept from an earlier run. Every side does the same work on each file: fetch it, write it, flush it to
/// disk (fsync) and check its SHA-256 against the manifest.
/// - asset manager: a new manager (new HTTP client, fresh connections) per run, in this process; hashes while it
///   receives and fsyncs each file before moving it into the cache.
/// - tools fetch: the built tools (`dotnet Qim.Tools.dll fetch`) as a new process: start-up, manifest and its hash, files.
/// - tools fetch, ReadyToRun: the same tools published with ReadyToRun code, as a deployment would ship them.
/// - curl --parallel --parallel-max 5, then `sync` over the files, then one `openssl dgst -sha256` over them.
/// - aria2c -j 5 --file-allocation=none -q, then the same `sync` and `openssl dgst -sha256`.
/// - curl + openssl without the sync, for reference: what the fsyncs cost the peers.
/// Needs the Debian packages nginx, curl, aria2 and openssl.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PackageDownloadBenchmarks
{
    private const long TotalBytes = 100L << 20;
    private const string Version = "u1";
    private const string Host = "cdn.qim.test";
    private const string PackageName = "DefaultPackage";

    private string _folder = "";
    private string _builtin = "";
    private string _baseAddress = "";
    private string _tools = "";
    private string _toolsReadyToRun = "";
    private NginxServer? _nginx;
    private IReadOnlyList<ManifestBundle> _bundles = [];
    private AssetManager? _manager;
    private AssetPackage? _package;
    private string _out = "";

    /// <summary>How many files the 100 MiB are split into.</summary>
    [Params(20, 200)]
    public int FileCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        foreach (var tool in new[] { "nginx", "curl", "aria2c", "openssl", "sync" })
            if (ExternalTool.Find(tool) is null) throw new InvalidOperationException($"this suite needs {tool}: apt-get install nginx curl aria2 openssl");
        _folder = Directory.CreateTempSubdirectory("qim-bench-download-").FullName;
        var content = Path.Combine(_folder, "content");
        var definition = new PackageDefinition();
        for (var i = 0; i < FileCount; i++)
        {
            var dir = Path.Combine(content, "data", $"f{i:D3}");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "blob.ornis3d"), RandomNumberGenerator.GetBytes((int)(TotalBytes / FileCount)));
            definition.Bundles.Add(new BundleDefinition { Name = $"f{i:D3}", Folder = $"data/f{i:D3}", Kind = AssetKind.Binary, Compress = false });
        }
        File.WriteAllText(Path.Combine(content, PackageDefinition.FileName), System.Text.Json.JsonSerializer.Serialize(definition, PackageDefinition.Json));
        var tree = Path.Combine(_folder, "tree");
        var built = ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = tree, Version = Version, Channels = [ContentPaths.Release] });
        _bundles = built.Manifest.Bundles;

        // The in-process manager starts from a built-in copy of the same version (so it has its manifest without a
        // request) in which nothing is marked built in: every file is to fetch.
        _builtin = Path.Combine(_folder, "builtin");
        ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = Path.Combine(_folder, "unused"), Version = Version, Channels = [], BuiltinFolder = _builtin });
        File.Delete(Path.Combine(_builtin, BuiltinFileListQuery.ListFileName));

        _nginx = NginxServer.Start(tree, Host);
        _baseAddress = $"{_nginx.BaseAddress}/{ContentPaths.VersionFolder(ContentPaths.Release, Version)}";
        File.WriteAllLines(Path.Combine(_folder, "curl.txt"), _bundles.SelectMany(b => new[] { $"url = \"{_baseAddress}/{b.FileName}\"", $"output = \"{b.FileName}\"" }));
        File.WriteAllLines(Path.Combine(_folder, "aria2.txt"), _bundles.SelectMany(b => new[] { $"{_baseAddress}/{b.FileName}", $"  out={b.FileName}" }));

        _tools = Path.Combine(RepositoryRoot(), "tools", "Qim.Tools", "bin", "Release", "net10.0", "Qim.Tools.dll");
        if (!File.Exists(_tools)) throw new InvalidOperationException($"the built tools are missing: {_tools} (build the bench in Release)");
    }

    /// <summary>The common set-up, and the tools published with ReadyToRun code into the run's folder.</summary>
    [GlobalSetup(Target = nameof(ToolsFetchReadyToRun))]
    public void SetupReadyToRun()
    {
        Setup();
        var root = RepositoryRoot();
        var folder = Path.Combine(_folder, "tools-r2r");
        ExternalTool.Run("dotnet", ["publish", Path.Combine(root, "tools", "Qim.Tools"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", folder, "-nologo", "-v", "q"], root, TimeSpan.FromMinutes(5));
        _toolsReadyToRun = Path.Combine(folder, "Qim.Tools.dll");
    }

    [IterationSetup]
    public void Clear()
    {
        _manager?.Dispose();
        _out = Path.Combine(_folder, "run");
        if (Directory.Exists(_out)) Directory.Delete(_out, recursive: true);
        Directory.CreateDirectory(_out);
        // A new manager per run: a new HTTP client with no connection open yet.
        _manager = new AssetManager(new AssetManagerSettings { CacheRoot = Path.Combine(_out, "cache"), PackedRoot = Path.Combine(_folder, "packed") });
        _package = _manager.CreatePackage(PackageName);
        _manager.SetDefaultPackage(_package);
        var init = _package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Host, RemoteServices = new SameHost(_baseAddress, Host), BuiltinRootFolder = _builtin });
        _manager.RunUntilDone(init);
        if (_package.MissingBundles().Count != FileCount) throw new InvalidOperationException("the package should need every file: " + init.Error);
    }

    [Benchmark(Description = "asset manager, in process, fresh connections")]
    public void Manager()
    {
        var downloader = _package!.CreateDownloader(5, 3);
        downloader.BeginDownload();
        _manager!.RunUntilDone(downloader);
        if (downloader.Status != PackageOperationStatus.Succeeded || downloader.CurrentDownloadCount != FileCount)
            throw new InvalidOperationException("download failed: " + downloader.Error);
    }

    [Benchmark(Description = "tools fetch, cold process")]
    public void ToolsFetch() => Fetch(_tools);

    [Benchmark(Description = "tools fetch, cold process, ReadyToRun")]
    public void ToolsFetchReadyToRun() => Fetch(_toolsReadyToRun);

    [Benchmark(Baseline = true, Description = "curl --parallel-max 5 + sync + openssl")]
    public void Curl()
    {
        ExternalTool.Run("curl", ["--parallel", "--parallel-max", "5", "--fail", "-s", "-S", "-H", "Host: " + Host, "--config", Path.Combine(_folder, "curl.txt")], _out);
        SyncAndCheck();
    }

    [Benchmark(Description = "aria2c -j 5 + sync + openssl")]
    public void Aria2c()
    {
        ExternalTool.Run("aria2c", ["-j", "5", "--file-allocation=none", "-q", "--header", "Host: " + Host, "-i", Path.Combine(_folder, "aria2.txt"), "-d", _out], _out);
        SyncAndCheck();
    }

    [Benchmark(Description = "curl --parallel-max 5 + openssl, no sync")]
    public void CurlNoSync()
    {
        ExternalTool.Run("curl", ["--parallel", "--parallel-max", "5", "--fail", "-s", "-S", "-H", "Host: " + Host, "--config", Path.Combine(_folder, "curl.txt")], _out);
        Check();
    }

    private void Fetch(string tools)
    {
        ExternalTool.Run("dotnet", [tools, "fetch", "--base", _baseAddress, "--host", Host, "--version", Version, "--cache", Path.Combine(_out, "cache")], _out);
        var files = Path.Combine(_out, "cache", PackageName, "files");
        if (Directory.GetFiles(files).Length != FileCount) throw new InvalidOperationException("tools fetch left files out");
    }

    private void SyncAndCheck()
    {
        ExternalTool.Run("sync", _bundles.Select(b => b.FileName), _out);
        Check();
    }

    /// <summary>One openssl pass over every file, each SHA-256 compared with the manifest, as the manager checks them.</summary>
    private void Check()
    {
        var output = ExternalTool.Run("openssl", new[] { "dgst", "-sha256", "-r" }.Concat(_bundles.Select(b => b.FileName)), _out);
        var hashes = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ', 2))
            .ToDictionary(p => p[1].TrimStart('*').Trim(), p => p[0]);
        foreach (var b in _bundles)
            if (!hashes.TryGetValue(b.FileName, out var hash) || hash != b.Hash) throw new InvalidOperationException($"{b.FileName} does not match the manifest");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qim.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the bench from inside the repository");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager?.Dispose();
        _nginx?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class SameHost(string baseAddress, string host) : IRemoteAddressService
    {
        public AddressPair MainAddress(string fileName) => new(baseAddress + "/" + fileName, host);

        public AddressPair FallbackAddress(string fileName) => new(baseAddress + "/" + fileName, host);
    }
}
