/*
 * Checks how AssetHotUpdate.RemoteServices turns an address pair, a URL plus an optional mapped
 * address, into the URL to request and the host name to send with it. FixUrlTests calls that code
 * directly on literal addresses. HostHeaderTests builds a small package, serves it from a local
 * ContentServer, runs a host-mode update through UpdateTo and then reads the requests the server
 * recorded. xUnit makes a new class instance per test, so each of those tests has its own road,
 * tree and server.
 */
using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Startup.Tests.Loading;
using Qim.Tools.Building;
using Qim.Tools.Serving;

namespace Qim.Startup.Tests.Remote;

public sealed class FixUrlTests
{
    [Theory]
    [InlineData("http://cdn.qim.test/app/u37.0.18/defaultpackage", "", "http://cdn.qim.test/app/u37.0.18/defaultpackage", "")]
    [InlineData("http://cdn.qim.test/app/u37.0.18/defaultpackage", null, "http://cdn.qim.test/app/u37.0.18/defaultpackage", null)]
    [InlineData("http://content.qim.test:8787/app/hotfix/release/android/u37.0.18/defaultpackage", "127.0.0.1", "http://127.0.0.1:8787/app/hotfix/release/android/u37.0.18/defaultpackage", "content.qim.test")]
    [InlineData("https://content.qim.test/content.qim.test/u37.0.18/defaultpackage", "10.0.0.2", "https://10.0.0.2/10.0.0.2/u37.0.18/defaultpackage", "content.qim.test")]
    [InlineData("not an address", "10.0.0.2", "not an address", "10.0.0.2")]
    [InlineData("file:///sdcard/u37.0.18", "10.0.0.2", "file:///sdcard/u37.0.18", "10.0.0.2")]
    public void A_mapped_address_takes_the_host_name_s_place_and_the_name_moves_to_the_host(string url, string? mapped, string expectedUrl, string? expectedHost)
    {
        Assert.Equal(new AddressPair(expectedUrl, expectedHost), AssetHotUpdate.RemoteServices.FixUrl(new AddressPair(url, mapped)));
    }

    [Fact]
    public void File_addresses_append_the_file_name_to_each_fixed_base()
    {
        // One base is mapped and the other is not, so a mix-up between main and fallback would
        // show in either assertion.
        var remote = new AssetHotUpdate.RemoteServices(
            new AddressPair("http://content.qim.test/app/u37.0.18/defaultpackage", "127.0.0.1"),
            new AddressPair("http://backup.qim.test/app/u37.0.18/defaultpackage", ""));
        Assert.Equal(new AddressPair("http://127.0.0.1/app/u37.0.18/defaultpackage/a.bundle", "content.qim.test"), remote.MainAddress("a.bundle"));
        Assert.Equal(new AddressPair("http://backup.qim.test/app/u37.0.18/defaultpackage/a.bundle", ""), remote.FallbackAddress("a.bundle"));
    }

    [Fact]
    public void No_file_is_delivered_apart_from_the_package_and_asking_where_one_lies_is_not_implemented()
    {
        var query = new AssetHotUpdate.DefaultDeliveryQueryServices();
        Assert.False(query.IsDeliveredSeparately(AssetHotUpdate.PackageName, "a.bundle"));
        Assert.Throws<NotImplementedException>(() => query.Locate(AssetHotUpdate.PackageName, "a.bundle"));
    }
}

/// <summary>The pairs against a real content server: which "host" each request carries, with and without a DNS map.</summary>
public sealed class HostHeaderTests : IAsyncLifetime
{
    /// <summary>
    /// The constructor changes static settings such as AppEnvironment.PackedAssetsPath, which its
    /// Dispose puts back, so DisposeAsync has to run for each instance.
    /// </summary>
    private readonly RoadPackage _road = new();
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        // The source file and the definition must both exist before the build, which reads them
        // from the content folder.
        _road.Write("publishresource/text/hello.ornis3d", "hello"u8.ToArray());
        _road.Define(("text", "publishresource/text", AssetKind.Text, BundleLoadMethod.Plain));
        ContentBuilder.Build(new BuildRequest { ContentFolder = _road.Content, OutputFolder = Tree, Version = "u37.0.18", Channels = [ContentPaths.Debug] });
        // The server's root is the build's output folder, so request paths start with the channel
        // path, as Base writes them.
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = Tree });
    }

    public async Task DisposeAsync()
    {
        // The server stops first because it serves from a tree inside the road's data folder.
        await _server.DisposeAsync();
        _road.Dispose();
    }

    private string Tree => Path.Combine(_road.T.DataFolder, "tree");

    /// <summary>The base address the road builds: protocol://domain/active path/target version/defaultpackage.</summary>
    private static string Base(string domain) => "http://" + domain + "/" + ContentPaths.Debug + "/u37.0.18/defaultpackage";

    /// <summary>
    /// Runs the steps in the order they depend on each other: initialise, fetch the manifest for
    /// u37.0.18, then download what it lists. Callers judge the result by the server's recorded
    /// requests.
    /// </summary>
    private AssetPackage UpdateTo(AssetHotUpdate.RemoteServices remote)
    {
        // The packed root names a folder that nothing here creates, so the content has to come
        // from the server. The short retry delay keeps the failing-download test quick.
        using var manager = new AssetManager(new AssetManagerSettings
        {
            CacheRoot = Path.Combine(_road.T.DataFolder, "cache"),
            PackedRoot = Path.Combine(_road.T.DataFolder, "no-built-in"),
            RetryDelay = TimeSpan.FromMilliseconds(20),
        });
        var package = manager.CreatePackage(AssetHotUpdate.PackageName);
        manager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Host, RemoteServices = remote, DeliveryQuery = new AssetHotUpdate.DefaultDeliveryQueryServices() });
        Assert.True(manager.RunUntilDone(init, TimeSpan.FromSeconds(30)));
        var update = package.UpdateManifestAsync("u37.0.18", saveAsActive: true, timeoutSeconds: 12);
        Assert.True(manager.RunUntilDone(update, TimeSpan.FromSeconds(30)));
        Assert.True(update.Status == PackageOperationStatus.Succeeded, update.Error);
        var download = package.CreateDownloader(maxParallel: 5, retries: 2);
        download.BeginDownload();
        Assert.True(manager.RunUntilDone(download, TimeSpan.FromSeconds(30)));
        Assert.True(download.Status == PackageOperationStatus.Succeeded, download.Error);
        return package;
    }

    [Fact]
    public void Without_a_map_requests_name_the_content_host_itself_and_carry_no_host_of_their_own()
    {
        // The port is part of the expected host here because the request's own URL supplies it; a
        // mapped request carries the bare domain instead.
        var domain = "127.0.0.1:" + _server.Port;
        UpdateTo(new AssetHotUpdate.RemoteServices(new AddressPair(Base(domain), ""), new AddressPair(Base(domain), "")));

        // Assert.All passes on an empty sequence, so this first proves that requests arrived.
        Assert.NotEmpty(_server.Requests);
        Assert.All(_server.Requests, r => Assert.Equal(domain, r.Host));
        Assert.DoesNotContain(_road.T.Messages(LogType.Info), m => m.StartsWith("fixed host ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_map_every_request_goes_to_the_mapped_address_with_the_domain_as_host_and_a_retry_uses_the_fallback()
    {
        // Fails one bundle request only; the downloader's two retries leave room for the second
        // attempt to succeed.
        _server.Faults.Add(new FaultRule { PathContains = ".bundle", Times = 1, Status = 500 });
        var main = Base("content.qim.test:" + _server.Port);
        var fallback = Base("backup.qim.test:" + _server.Port);
        UpdateTo(new AssetHotUpdate.RemoteServices(new AddressPair(main, "127.0.0.1"), new AddressPair(fallback, "127.0.0.1")));

        Assert.All(_server.Requests.Where(r => !r.Path.EndsWith(".bundle", StringComparison.Ordinal)), r => Assert.Equal("content.qim.test", r.Host));
        // The exact list proves the order and the count: one failed request under the main domain,
        // then one under the fallback's.
        Assert.Equal(["content.qim.test", "backup.qim.test"], _server.Requests.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => r.Host));
        Assert.Contains(_road.T.Messages(LogType.Info), m => m.StartsWith("fixed host http://127.0.0.1:" + _server.Port + "/", StringComparison.Ordinal) && m.EndsWith(" content.qim.test", StringComparison.Ordinal));
    }
}
