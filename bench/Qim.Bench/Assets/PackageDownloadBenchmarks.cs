using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Qim.Engine.Assets;
using Qim.Testing.Servers;
using Qim.Tools.Building;

namespace Qim.Bench.Assets;

/// <summary>
/// Downloading a package of 200 files, 100 MiB in all, from nginx on loopback, 5 at a time, every file checked by
/// SHA-256: the asset manager's downloader against aria2c -j 5 given the same files with their checksums, in the same
/// run. Throughput in MB/s is 100 MiB divided by the mean time. Needs the Debian packages nginx and aria2.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class PackageDownloadBenchmarks
{
    private const int FileCount = 200;
    private const int FileSize = 100 * 1024 * 1024 / FileCount;
    private const string Version = "u1";
    private const string Host = "cdn.qim.test";

    private string _folder = "";
    private NginxServer? _nginx;
    private AssetManager? _manager;
    private AssetPackage? _package;
    private string _ariaList = "";
    private string _ariaOut = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!NginxServer.IsInstalled || ExternalTool.Find("aria2c") is null)
            throw new InvalidOperationException("this suite needs the Debian packages nginx and aria2");
        _folder = Directory.CreateTempSubdirectory("qim-bench-assets-").FullName;
        var content = Path.Combine(_folder, "content");
        var definition = new PackageDefinition();
        for (var i = 0; i < FileCount; i++)
        {
            var dir = Path.Combine(content, "data", $"f{i:D3}");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "blob.ornis3d"), RandomNumberGenerator.GetBytes(FileSize));
            definition.Bundles.Add(new BundleDefinition { Name = $"f{i:D3}", Folder = $"data/f{i:D3}", Kind = AssetKind.Binary, Compress = false });
        }
        File.WriteAllText(Path.Combine(content, PackageDefinition.FileName), System.Text.Json.JsonSerializer.Serialize(definition, PackageDefinition.Json));
        var tree = Path.Combine(_folder, "tree");
        var built = ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = tree, Version = Version, Channels = [ContentPaths.Release] });

        _nginx = NginxServer.Start(tree, Host);
        var baseAddress = $"{_nginx.BaseAddress}/{ContentPaths.VersionFolder(ContentPaths.Release, Version)}";

        _manager = new AssetManager(new AssetManagerSettings { CacheRoot = Path.Combine(_folder, "cache"), PackedRoot = Path.Combine(_folder, "packed") });
        _package = _manager.CreatePackage("DefaultPackage");
        _manager.SetDefaultPackage(_package);
        var remote = new SameHost(baseAddress, Host);
        // The built-in copy is the same version, so initialisation has a manifest; nothing of it is marked built in.
        ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = Path.Combine(_folder, "unused"), Version = Version, Channels = [], BuiltinFolder = Path.Combine(_folder, "builtin") });
        File.Delete(Path.Combine(_folder, "builtin", BuiltinFileListQuery.ListFileName));
        Wait(_package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Host, RemoteServices = remote, BuiltinRootFolder = Path.Combine(_folder, "builtin") }));
        if (_package.MissingBundles().Count != FileCount) throw new InvalidOperationException("the package should need every file");

        _ariaOut = Path.Combine(_folder, "aria2");
        _ariaList = Path.Combine(_folder, "aria2-input.txt");
        File.WriteAllLines(_ariaList, built.Manifest.Bundles.SelectMany(b => new[]
        {
            $"{baseAddress}/{b.FileName}",
            $"  out={b.FileName}",
            $"  checksum=sha-256={b.Hash}",
        }));
    }

    [IterationSetup]
    public void Clear()
    {
        var files = Path.Combine(_package!.CacheFolder, "files");
        if (Directory.Exists(files)) Directory.Delete(files, recursive: true);
        if (Directory.Exists(_ariaOut)) Directory.Delete(_ariaOut, recursive: true);
        Directory.CreateDirectory(_ariaOut);
    }

    [Benchmark(Baseline = true, Description = "aria2c -j 5, sha-256 checked")]
    public void Aria2c() => ExternalTool.Run("aria2c", [
        "-j", "5", "-x", "1", "--input-file", _ariaList, "--dir", _ariaOut, "--header", "Host: " + Host,
        "--check-integrity=true", "--file-allocation=none", "--allow-overwrite=true", "--auto-file-renaming=false",
        "--console-log-level=warn", "--summary-interval=0", "--download-result=hide", "--max-tries=4", "--retry-wait=1"], _folder, TimeSpan.FromMinutes(5));

    [Benchmark(Description = "asset manager, 5 parallel, sha-256 checked")]
    public void Manager()
    {
        var downloader = _package!.CreateDownloader(5, 3);
        downloader.BeginDownload();
        Wait(downloader);
        if (downloader.Status != PackageOperationStatus.Succeeded || downloader.CurrentDownloadCount != FileCount)
            throw new InvalidOperationException("download failed: " + downloader.Error);
    }

    private void Wait(Qim.Engine.Frames.AsyncOperation operation) => _manager!.RunUntilDone(operation);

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
