/*
 * Runs a host-mode package through manifest update, missing-bundle check, download and asset load
 * while one bundle comes from somewhere other than the server. Setup builds and serves the
 * content, lets the test shape the init options through a callback, then initialises the package
 * and updates its manifest, in that order. One test supplies a bundle through a built-in folder
 * query, the other through a delivery query that points into a larger file. Both then download the
 * rest and load text to prove that the two sources work side by side.
 */
using Qim.Engine.Assets;

namespace Qim.Engine.Tests.Assets;

/// <summary>The plug-in services a package is initialised with: a built-in query with its own root folder, and a delivery query.</summary>
public sealed class PackageServicesTests
{
    private const string Version = "u37.0.18";

    private sealed class FolderQuery(string root) : IBuiltinFileQuery
    {
        public List<(string Package, string File)> Asked { get; } = [];

        public bool IsBuiltin(string packageName, string fileName)
        {
            // The lock keeps the list intact should queries arrive on several threads at once.
            lock (Asked) Asked.Add((packageName, fileName));
            return File.Exists(Path.Combine(root, packageName, fileName));
        }
    }

    private sealed class SideDelivery(string fileName, string path, ulong offset) : IDeliveryQuery
    {
        public bool IsDeliveredSeparately(string packageName, string name) => name == fileName;

        /// <summary>
        /// Throwing for other names makes a test fail loudly if a file is located after
        /// IsDeliveredSeparately has answered false for it.
        /// </summary>
        public DeliveredFile Locate(string packageName, string name) =>
            name == fileName ? new DeliveredFile(path, offset) : throw new NotImplementedException();
    }

    /// <summary>A served version of the standard package and a manager whose package is updated to it with the given services.</summary>
    private static async Task<(PackageFixture F, AssetManager Manager, AssetPackage Package)> Setup(Func<PackageFixture, PackageManifest, PackageInitOptions> options)
    {
        var f = new PackageFixture();
        f.DefineStandard("served");
        var manifest = f.Build(Version).Manifest;
        var server = await f.ServeAsync();
        var manager = f.Manager();
        var package = manager.CreatePackage(PackageFixture.Package);
        manager.SetDefaultPackage(package);
        // The callback runs after the build and before initialisation, so it can copy built
        // bundles into place by the file names in the manifest before the package first asks for
        // them.
        var init = options(f, manifest);
        init.RemoteServices = TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, Version));
        PackageFixture.Pump(manager, package.InitializeAsync(init));
        var update = package.UpdateManifestAsync(Version, true, 5);
        PackageFixture.Pump(manager, update);
        Assert.Equal(PackageOperationStatus.Succeeded, update.Status);
        return (f, manager, package);
    }

    /// <summary>
    /// Path of a bundle in the tree the server reads from, used as a source of bytes that match the
    /// manifest.
    /// </summary>
    private static string Served(PackageFixture f, ManifestBundle bundle) =>
        Path.Combine(f.Tree, "app/hotfix/debug/android", Version, "defaultpackage", bundle.FileName);

    [Fact]
    public async Task Files_in_a_plug_in_built_in_folder_are_read_from_there_and_only_the_rest_is_fetched()
    {
        // Both variables are filled inside the callback, because the fixture's folder is only
        // known once Setup has created the fixture.
        string root = "";
        var query = (FolderQuery?)null;
        var (f, manager, package) = await Setup((fixture, manifest) =>
        {
            root = Path.Combine(fixture.Folder, "qim", "res", "marsk");
            var code = manifest.FindBundle("code")!;
            Directory.CreateDirectory(Path.Combine(root, PackageFixture.Package));
            File.Copy(Served(fixture, code), Path.Combine(root, PackageFixture.Package, code.FileName));
            // The same file under another package name does not count for this one.
            Directory.CreateDirectory(Path.Combine(root, "OtherPackage"));
            File.Copy(Served(fixture, manifest.FindBundle("text")!), Path.Combine(root, "OtherPackage", manifest.FindBundle("text")!.FileName));
            query = new FolderQuery(root);
            return new PackageInitOptions { PlayMode = PackagePlayMode.Host, BuiltinQuery = query, BuiltinRootFolder = root };
        });
        await using var _ = f;

        // Only "code" drops out: the query joins root, package name and file name, so the "text"
        // copy under OtherPackage is not found. Order makes the comparison independent of manifest
        // order.
        var missing = package.MissingBundles().Select(b => b.Name).Order().ToArray();
        Assert.Equal(["scenes", "shaders", "text"], missing);
        Assert.Contains((PackageFixture.Package, package.ActiveManifest!.FindBundle("code")!.FileName), query!.Asked);

        var downloader = package.CreateDownloader(5, 3);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);
        // Three downloads match the three missing bundles; a fourth would mean "code" was fetched
        // despite being built in. Loading the dll text next reads that bundle from the plug-in
        // root.
        Assert.Equal(3, downloader.CurrentDownloadCount);
        Assert.Equal("served", manager.LoadText("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d")!.Text);
        Assert.Equal("second served", manager.LoadText("publishresource/text/second.ornis3d")!.Text);
    }

    [Fact]
    public async Task A_separately_delivered_file_is_neither_fetched_nor_cached_and_loads_from_its_offset()
    {
        var (f, manager, package) = await Setup((fixture, manifest) =>
        {
            var text = manifest.FindBundle("text")!;
            var side = Path.Combine(fixture.Folder, "side.pack");
            // The bundle starts after 100 filler bytes, matching the offset given to SideDelivery.
            // Reading from position 0 would hit the filler and the text would not load.
            File.WriteAllBytes(side, [.. new byte[100], .. File.ReadAllBytes(Served(fixture, text))]);
            return new PackageInitOptions { PlayMode = PackagePlayMode.Host, DeliveryQuery = new SideDelivery(text.FileName, side, 100) };
        });
        await using var _ = f;

        Assert.DoesNotContain("text", package.MissingBundles().Select(b => b.Name));
        var downloader = package.CreateDownloader(5, 3);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);
        Assert.Equal("second served", manager.LoadText("publishresource/text/second.ornis3d")!.Text);
        // Checked after both the download and the load, so neither step may have left a copy in
        // the cache folder.
        Assert.False(File.Exists(Path.Combine(f.Cache, PackageFixture.Package, "files", package.ActiveManifest!.FindBundle("text")!.FileName)));
    }
}
