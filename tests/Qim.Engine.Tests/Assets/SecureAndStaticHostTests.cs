using Qim.Engine.Assets;
using Qim.Testing.Servers;
using Qim.Tools.Serving;

namespace Qim.Engine.Tests.Assets;

/// <summary>The manager against real servers where it matters: TLS with a throw-away CA, and nginx choosing what to serve by the "host" header.</summary>
public sealed class SecureAndStaticHostTests
{
    private const string Version = "u37.0.18";
    private const string CdnHost = "cdn.qim.test";

    private static PackageFixture Content()
    {
        var f = new PackageFixture();
        f.DefineStandard("old");
        f.Build("u37.0.17", builtin: true);
        f.DefineStandard("new");
        f.Build(Version);
        return f;
    }

    /// <summary>Updates the manifest (with the road's one retry) and downloads; the error text of what failed, or null.</summary>
    private static string? UpdateAndDownload(PackageFixture f, AssetManager manager, IRemoteAddressService remote)
    {
        var package = f.Initialized(manager, remote);
        PackageOperation update = package.UpdateManifestAsync(Version, true, 5);
        PackageFixture.Pump(manager, update);
        if (update.Status != PackageOperationStatus.Succeeded)
        {
            update = package.UpdateManifestAsync(Version, true, 5);
            PackageFixture.Pump(manager, update);
        }
        if (update.Status != PackageOperationStatus.Succeeded) return update.Error;
        var downloader = package.CreateDownloader(5, 3);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);
        if (downloader.Status != PackageOperationStatus.Succeeded) return downloader.Error;
        return manager.LoadText("publishresource/text/second.ornis3d")?.Text == "second new" ? null : "the new content did not load";
    }

    public static TheoryData<bool, string?, bool> TlsCases => new()
    {
        { false, CdnHost, false },        // the CA is not trusted
        { true, CdnHost, true },          // trusted root, certificate for the mapped host name
        { true, "other.qim.test", false }, // trusted root, but the certificate names another host
        { true, null, false },            // trusted root, no host: the address 127.0.0.1 is not the certificate's name
    };

    [NeedsToolTheory("openssl")]
    [MemberData(nameof(TlsCases))]
    public async Task Https_validates_the_certificate_against_the_pairs_host(bool trustCa, string? host, bool succeeds)
    {
        await using var f = Content();
        using var ca = TestCertificateAuthority.Create();
        using var certificate = ca.Issue(CdnHost).Load();
        var server = await f.ServeAsync(new ContentServerOptions { Root = f.Tree, Certificate = certificate });
        var manager = f.Manager(s => { if (trustCa) s.ExtraTrustedRoots.Add(ca.Root); });

        var error = UpdateAndDownload(f, manager, TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, Version), host));

        if (succeeds) Assert.Null(error);
        else
        {
            Assert.NotNull(error);
            Assert.StartsWith($"URL : ({server.BaseAddress}/", error);
            Assert.Contains("SSL connection could not be established", error);
            Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith(".manifest.json"));
        }
    }

    [NeedsToolFact("nginx")]
    public async Task Nginx_serves_the_content_host_only_for_its_host_name_and_the_fallback_pair_gets_it()
    {
        await using var f = Content();
        using var nginx = NginxServer.Start(f.Tree, CdnHost);
        var baseAddress = PackageFixture.VersionBase(nginx.BaseAddress, Version);
        // The main pair lacks the host, so nginx's default server answers 404; the fallback pair names it.
        var remote = new TestRemote(baseAddress, baseAddress, null, CdnHost);

        Assert.Null(UpdateAndDownload(f, f.Manager(), remote));
        Assert.Contains(f.Logs, l => l.Message.Contains($"failed: Failed to download : ({baseAddress}/") && l.Message.EndsWith("Code : 404"));
        Assert.Contains(f.Logs, l => l.Message.StartsWith("fixed host " + baseAddress) && l.Message.EndsWith(" " + CdnHost));
    }

    [NeedsToolFact("nginx", "openssl")]
    public async Task Nginx_over_https_with_a_trusted_root_serves_the_mapped_host()
    {
        await using var f = Content();
        using var ca = TestCertificateAuthority.Create();
        var issued = ca.Issue(CdnHost);
        using var nginx = NginxServer.Start(f.Tree, CdnHost, issued.CertificatePem, issued.KeyPem);
        var remote = TestRemote.Same(PackageFixture.VersionBase(nginx.BaseAddress, Version), CdnHost);

        Assert.Null(UpdateAndDownload(f, f.Manager(s => s.ExtraTrustedRoots.Add(ca.Root)), remote));
    }
}
