using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Qim.Bench.Startup;
using Qim.Engine.Assets;
using Qim.Testing;
using Qim.Testing.Servers;
using Qim.Tools.Building;
using Qim.Tools.Serving;

namespace Qim.Bench.Road;

/// <summary>
/// The start-up road of the published player, a cold process per measurement, in two pairs:
/// "first frame": from process start to the first frame of the game's main scene on the built-in content with no
/// update (the version server offers only the built-in version), against the same player's first frame of its boot
/// scene; "update": a 50 MB content update (10 files of 5 MB) from nginx on loopback, timed from the press on the size
/// dialog's OK to the road's "files downloaded" event (fetched, hashed and in place), against
/// `curl --parallel --parallel-max 5` fetching the same files followed by `openssl dgst -sha256` over them.
/// Needs an X display and the Debian packages nginx, curl and openssl.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StartupRoadBenchmarks
{
    private const string Base = "u37.0.17";
    private const string Update = "u37.0.20";
    private const int UpdateFiles = 10;
    private const int UpdateFileBytes = 5 * 1000 * 1000;

    private string _folder = "";
    private ContentServer? _server;
    private NginxServer? _nginx;
    private string _player = "";
    private string _warmData = "";
    private List<string> _updateFiles = [];
    private string _curlOut = "";
    private FirstFrameTimer.Run? _run;
    private FirstFrameTimer? _timer;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("this suite needs an X display: run it under xvfb-run");
        if (!NginxServer.IsInstalled || ExternalTool.Find("curl") is null || ExternalTool.Find("openssl") is null)
            throw new InvalidOperationException("this suite needs the Debian packages nginx, curl and openssl");
        _folder = Directory.CreateTempSubdirectory("qim-bench-road-").FullName;
        _player = StartupSubjects.PublishedPlayer();
        var tree = Path.Combine(_folder, "tree");
        BuildUpdate(tree);
        _server = ContentServer.StartAsync(new ContentServerOptions { Root = tree }).GetAwaiter().GetResult();
        _nginx = NginxServer.StartWithApi(tree, "127.0.0.1", _server.BaseAddress);
        _curlOut = Path.Combine(_folder, "curl");
        // One start installs the built-in package; the first-frame runs then start as an installed app would.
        _warmData = Path.Combine(_folder, "warm-data");
        Offer(Base);
        using var first = Player("Boot", _warmData).Start();
        first.WaitForMark();
    }

    // The update: the player's built-in content with ten data files of 5 MB added; only those are new to the player.
    private void BuildUpdate(string tree)
    {
        var builtin = Path.Combine(Path.GetDirectoryName(_player)!, "Content", "BuiltinPackage", "DefaultPackage");
        var repository = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repository, "Qim.slnx")))
            repository = Path.GetDirectoryName(repository.TrimEnd('/')) ?? throw new DirectoryNotFoundException("the repository (Qim.slnx) was not found above " + AppContext.BaseDirectory);
        var content = Path.Combine(_folder, "content");
        Copy(Path.Combine(repository, "content", "package"), content);
        Copy(Path.Combine(repository, "content", "obj", "gamecode", "Release"), content);
        var definition = PackageDefinition.Read(content);
        for (var i = 0; i < UpdateFiles; i++)
        {
            var dir = Directory.CreateDirectory(Path.Combine(content, "publishresource", "data", $"d{i}")).FullName;
            File.WriteAllBytes(Path.Combine(dir, "blob.ornis3d"), RandomNumberGenerator.GetBytes(UpdateFileBytes));
            definition.Bundles.Add(new BundleDefinition { Name = $"d{i}", Folder = $"publishresource/data/d{i}", Kind = AssetKind.Binary, Compress = false });
        }
        File.WriteAllText(Path.Combine(content, PackageDefinition.FileName), System.Text.Json.JsonSerializer.Serialize(definition, PackageDefinition.Json));
        var built = ContentBuilder.Build(new BuildRequest { ContentFolder = content, OutputFolder = tree, Version = Update, Channels = [ContentPaths.Debug] });
        var shipped = Directory.GetFiles(builtin).Select(Path.GetFileName).ToHashSet();
        _updateFiles = built.Manifest.Bundles.Select(b => b.FileName).Where(f => !shipped.Contains(f)).ToList();
        if (_updateFiles.Count < UpdateFiles) throw new InvalidOperationException("the update should add its data files");
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private void Offer(params string[] versions)
    {
        _server!.Faults.Clear();
        _server.Faults.Add(new FaultRule { PathContains = "/api/", Body = """{"code":0,"data":{"ver_list":[""" + string.Join(",", versions.Select(v => $"\"{v}\"")) + "]}}" });
    }

    private FirstFrameTimer Player(string markScene, string data) =>
        StartupSubjects.Player(_player, markScene: markScene, dataFolder: data,
            more: ["--version-server", $"{_nginx!.BaseAddress}{ContentServer.VersionRequestPath}?cmd=LoadAppHotfix", "--content-host", $"127.0.0.1:{_nginx.Port}"]);

    [IterationSetup(Targets = [nameof(BootFirstFrame)])]
    public void SetUpBoot()
    {
        Offer(Base);
        _timer = Player("Boot", _warmData);
    }

    [IterationSetup(Targets = [nameof(MainFirstFrame)])]
    public void SetUpMain()
    {
        Offer(Base);
        _timer = Player("main", _warmData);
    }

    [BenchmarkCategory("first frame"), Benchmark(Baseline = true, Description = "player, first frame of the boot scene")]
    public TimeSpan BootFirstFrame() => Measure();

    [BenchmarkCategory("first frame"), Benchmark(Description = "player, first frame of the main scene (no update)")]
    public TimeSpan MainFirstFrame() => Measure();

    private TimeSpan Measure()
    {
        _run = _timer!.Start();
        return _run.WaitForMark();
    }

    // The player is started and waits at the size dialog before the measured part: the press on OK starts it.
    [IterationSetup(Targets = [nameof(PlayerUpdate)])]
    public void SetUpUpdate()
    {
        Offer(Update, Base);
        var data = Path.Combine(_folder, "update-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        _run = Player("main", data).Start();
        _run.WaitForLine("[PatchMessageBox] ");
    }

    [BenchmarkCategory("update"), Benchmark(Description = "player, 50 MB update from the dialog's OK to files downloaded")]
    public void PlayerUpdate()
    {
        using (var x = new XTestInput())
        {
            var window = x.FindWindow("Qim Player") ?? throw new InvalidOperationException("no player window on the display");
            x.MoveTo(window.X + 832, window.Y + 434);
            x.Click(0);
        }
        _run!.WaitForLine("\"action\":\"PatchDownloadFilesEvent\"");
    }

    [IterationSetup(Targets = [nameof(CurlAndOpenssl)])]
    public void SetUpCurl()
    {
        if (Directory.Exists(_curlOut)) Directory.Delete(_curlOut, recursive: true);
        Directory.CreateDirectory(_curlOut);
    }

    [BenchmarkCategory("update"), Benchmark(Baseline = true, Description = "curl --parallel --parallel-max 5, then openssl dgst -sha256")]
    public void CurlAndOpenssl()
    {
        var address = $"{_nginx!.BaseAddress}/{ContentPaths.VersionFolder(ContentPaths.Debug, Update)}";
        var args = new List<string> { "--parallel", "--parallel-max", "5", "-s", "-f" };
        foreach (var file in _updateFiles) args.AddRange([$"{address}/{file}", "-o", Path.Combine(_curlOut, file)]);
        ExternalTool.Run("curl", args, _folder, TimeSpan.FromMinutes(2));
        ExternalTool.Run("openssl", ["dgst", "-sha256", .. _updateFiles.Select(f => Path.Combine(_curlOut, f))], _folder, TimeSpan.FromMinutes(2));
    }

    [IterationCleanup]
    public void EndProcess()
    {
        _run?.Dispose();
        _run = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _nginx?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
