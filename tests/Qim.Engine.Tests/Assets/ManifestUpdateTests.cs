/*
 * Updates the default package's manifest against really built packages and a local content server,
 * and checks what a good, unsaved, failed, refused or stalled update leaves behind. Most tests
 * begin with u37.0.17 built in and u37.0.18 on the server, initialise the package, run the update
 * to its end and read status, error and active version. Initialisation has to come first, because
 * the update goes through the manager's default package, which is set there. Server faults are
 * added between the two. The fixture owns servers, managers and folders, and disposing it cleans
 * them up.
 */
using System.Text;
using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Tools.Serving;

namespace Qim.Engine.Tests.Assets;

public sealed class ManifestUpdateTests
{
    /// <summary>
    /// The first build writes to the tree and the built-in folder, the second to the tree alone, so
    /// the device knows only u37.0.17 while the server offers both. The manager is returned without
    /// a package; call Initialized before updating.
    /// </summary>
    private static async Task<(PackageFixture F, AssetManager Manager, ContentServer Server)> Setup()
    {
        var f = new PackageFixture();
        f.DefineStandard("old");
        f.Build("u37.0.17", builtin: true);
        f.DefineStandard("new");
        f.Build("u37.0.18");
        var server = await f.ServeAsync();
        return (f, f.Manager(), server);
    }

    /// <summary>
    /// The returned operation has already ended, so its status can be read at once. A failed update
    /// is returned, not thrown; Pump throws only when the operation is still running after 30 s.
    /// </summary>
    private static PackageOperation Update(AssetManager manager, string version = "u37.0.18", bool save = true, int timeout = 12)
    {
        var update = manager.DefaultPackage!.UpdateManifestAsync(version, save, timeout);
        PackageFixture.Pump(manager, update);
        return update;
    }

    [Fact]
    public async Task An_update_makes_the_version_active_and_the_next_initialisation_starts_from_it()
    {
        var (f, manager, server) = await Setup();
        await using var _ = f;
        var remote = TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18"));
        var package = f.Initialized(manager, remote);
        Assert.Equal("u37.0.17", package.Version);

        var update = Update(manager);
        Assert.Equal(PackageOperationStatus.Succeeded, update.Status);
        Assert.Equal("u37.0.18", package.Version);
        // Two bundles changed between the versions; the unchanged two stay built in.
        Assert.Equal(2, package.MissingBundles().Count);

        // A new manager shares the cache folder but not the first one's state, so u37.0.18 has to
        // come from what the update saved; the built-in copy is still u37.0.17.
        var next = f.Manager();
        Assert.Equal("u37.0.18", f.Initialized(next, remote).Version);
    }

    [Fact]
    public async Task An_empty_package_is_filled_by_an_update_and_a_download()
    {
        await using var f = new PackageFixture();
        f.DefineStandard("fresh");
        // Nothing is built in here, so all four bundles of the standard definition are left to
        // download.
        f.Build("u37.0.18");
        var server = await f.ServeAsync();
        var manager = f.Manager();
        var package = f.Initialized(manager, TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18")));

        Assert.Equal(PackageOperationStatus.Succeeded, Update(manager).Status);
        var downloader = package.CreateDownloader(5, 3);
        Assert.Equal(4, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);
        Assert.Equal("fresh", manager.LoadText("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d")!.Text);
    }

    [Fact]
    public async Task Without_saving_the_next_initialisation_keeps_the_old_version()
    {
        var (f, manager, server) = await Setup();
        await using var _ = f;
        var remote = TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18"));
        f.Initialized(manager, remote);
        Assert.Equal(PackageOperationStatus.Succeeded, Update(manager, save: false).Status);
        Assert.Equal("u37.0.17", f.Initialized(f.Manager(), remote).Version);
    }

    [Fact]
    public async Task Attempts_alternate_main_then_fallback_and_errors_print_the_whole_pair()
    {
        var (f, manager, server) = await Setup();
        await using var _ = f;
        var good = PackageFixture.VersionBase(server.BaseAddress, "u37.0.18");
        // The main address lacks the files, the fallback has them. The first update ends with
        // main's 404; the second, a separate operation on the same package, succeeds through the
        // fallback, so the turn carries over between updates.
        var remote = new TestRemote(server.BaseAddress + "/missing", good);
        f.Initialized(manager, remote);

        var first = Update(manager);
        Assert.Equal(PackageOperationStatus.Failed, first.Status);
        var pair = $"({server.BaseAddress}/missing/{PackageFileName.ManifestHash(PackageFixture.Package, "u37.0.18")}, )";
        Assert.Equal($"Failed to download : {pair} Error : HTTP/1.1 404 Not Found Code : 404", first.Error);

        var second = Update(manager, timeout: 6);
        Assert.Equal(PackageOperationStatus.Succeeded, second.Status);
        Assert.Equal("u37.0.18", manager.DefaultPackage!.Version);
    }

    /// <summary>
    /// Each row pairs a kind of bad reply, turned into a served body by the switch below, with a
    /// fragment of the error it must cause.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "corrupt", "does not match the hash fetched with it" },
        { "not-a-manifest", "is not a manifest" },
        { "traversal", "unsafe file name '../escape.bundle'" },
        { "other-version", "is of version 'u37.0.17', expected 'u37.0.18'" },
        { "nameless-bundle", "lists a bundle without a name" },
        { "pathless-asset", "lists an asset without a path" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public async Task Bad_manifests_fail_the_attempt_and_leave_the_active_one(string kind, string text)
    {
        var (f, manager, server) = await Setup();
        await using var _ = f;
        f.Initialized(manager, TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18")));
        var manifestName = PackageFileName.Manifest(PackageFixture.Package, "u37.0.18");
        var hashName = PackageFileName.ManifestHash(PackageFixture.Package, "u37.0.18");
        // A null body means the real manifest is served corrupted. The traversal, nameless and
        // pathless cases relabel the built-in text as u37.0.18, so the version check does not
        // refuse them first; other-version leaves it as u37.0.17 to fail just there. The nameless
        // case also nulls the asset's bundle reference, so that the two still agree.
        string? body = kind switch
        {
            "not-a-manifest" => "<html>welcome to the hotel wifi</html>",
            "traversal" => File.ReadAllText(Path.Combine(f.Builtin, PackageFixture.Package, PackageFileName.Manifest(PackageFixture.Package, "u37.0.17")))
                .Replace("u37.0.17", "u37.0.18").Replace(manager.DefaultPackage!.ActiveManifest!.Bundles[0].FileName, "../escape.bundle"),
            "other-version" => File.ReadAllText(Path.Combine(f.Builtin, PackageFixture.Package, PackageFileName.Manifest(PackageFixture.Package, "u37.0.17"))),
            "nameless-bundle" => Renamed(f).Replace("\"Name\": \"text\"", "\"Name\": null").Replace("\"Bundle\": \"text\"", "\"Bundle\": null"),
            "pathless-asset" => Renamed(f).Replace("\"Path\": \"publishresource/text/second.ornis3d\"", "\"Path\": null"),
            _ => null,
        };
        if (body is null) server.Faults.Add(new FaultRule { PathContains = manifestName, Corrupt = true });
        else
        {
            server.Faults.Add(new FaultRule { PathContains = manifestName, Body = body });
            // The hash is computed from the replaced body, so the hash comparison passes and the
            // content itself is judged. The corrupt case keeps the real hash and fails on that
            // comparison.
            server.Faults.Add(new FaultRule { PathContains = hashName, Body = ContentHash.Of(Encoding.UTF8.GetBytes(body)) });
        }

        var update = Update(manager);
        Assert.Equal(PackageOperationStatus.Failed, update.Status);
        Assert.Contains(text, update.Error);
        Assert.Equal("u37.0.17", manager.DefaultPackage!.Version);
        // A refused manifest must not be stored, or a later initialisation could start from it.
        Assert.False(File.Exists(Path.Combine(f.Cache, PackageFixture.Package, "manifests", manifestName)));
        Assert.False(File.Exists(Path.Combine(f.Cache, PackageFixture.Package, "escape.bundle")));
    }

    /// <summary>The built-in manifest's text passed off as the served version's.</summary>
    private static string Renamed(PackageFixture f) =>
        File.ReadAllText(Path.Combine(f.Builtin, PackageFixture.Package, PackageFileName.Manifest(PackageFixture.Package, "u37.0.17"))).Replace("u37.0.17", "u37.0.18");

    [Fact]
    public async Task A_hanging_server_hits_the_no_data_time_out_in_seconds()
    {
        var (f, manager, server) = await Setup();
        await using var _ = f;
        var remote = TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18"));
        f.Initialized(manager, remote);
        server.Faults.Add(new FaultRule { PathContains = ".manifest.sha256", Hang = true });

        var started = Environment.TickCount64;
        var update = Update(manager, timeout: 1);
        var elapsed = Environment.TickCount64 - started;

        var pair = remote.MainAddress(PackageFileName.ManifestHash(PackageFixture.Package, "u37.0.18"));
        Assert.Equal($"Web file request timeout : {pair}", update.Error);
        // The limit passed is 1 s. The lower bound allows for a coarse tick counter, and the upper
        // one stays well below the helper's default of 12 s, so that default cannot be what ended
        // the wait.
        Assert.InRange(elapsed, 900, 5000);
        Assert.Contains(f.Logs, l => l.Type == LogType.Warning && l.Message == update.Error);
    }

    [Fact]
    public async Task A_pair_with_a_host_sends_it_as_the_host_header_and_logs_it()
    {
        var (f, manager, _) = await Setup();
        await using var __ = f;
        // A second server over the same tree is started with a host name, and the remote is built
        // from its address instead of the one Setup started.
        var server = await f.ServeAsync(new ContentServerOptions { Root = f.Tree, Host = "cdn.qim.test" });
        var remote = TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, "u37.0.18"), "cdn.qim.test");
        f.Initialized(manager, remote);

        Assert.Equal(PackageOperationStatus.Succeeded, Update(manager).Status);
        Assert.All(server.Requests, r => Assert.Equal("cdn.qim.test", r.Host));
        var url = remote.MainAddress(PackageFileName.Manifest(PackageFixture.Package, "u37.0.18")).Url;
        Assert.Contains(f.Logs, l => l.Message == "fixed host " + url + " cdn.qim.test");
    }
}
