/*
 * Checks how a package starts from the files on the device in the different play modes, when a
 * start is refused, and how packages and the process-wide manager are registered. Starts that
 * should succeed go through the fixture's Initialized, which asserts success; those that should
 * fail call InitializeAsync and pump it themselves, so that the failed operation can be examined.
 * No content server is started, so the built-in files, or an empty package, have to be enough.
 */
using Qim.Engine.Assets;

namespace Qim.Engine.Tests.Assets;

public sealed class PackageInitializationTests
{
    /// <summary>
    /// No test here starts a server at this address. It satisfies the modes that demand remote
    /// services, and a start that passes with it has not relied on fetched content.
    /// </summary>
    private static readonly TestRemote Nowhere = TestRemote.Same("http://127.0.0.1:9");

    [Theory]
    [InlineData(PackagePlayMode.Offline)]
    [InlineData(PackagePlayMode.Host)]
    [InlineData(PackagePlayMode.Web)]
    public async Task Initialises_from_the_built_in_copy_and_reads_its_version(PackagePlayMode mode)
    {
        await using var f = new PackageFixture();
        f.DefineStandard();
        f.Build("u37.0.17", builtin: true);
        var manager = f.Manager();
        // Offline is given no remote services at all, which shows that it does not need them.
        var package = f.Initialized(manager, mode == PackagePlayMode.Offline ? null : Nowhere, mode);

        Assert.Equal("u37.0.17", package.Version);
        Assert.Equal("hello", manager.LoadText("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d")!.Text);
        Assert.Empty(package.MissingBundles());
    }

    [Theory]
    [InlineData(PackagePlayMode.Host)]
    [InlineData(PackagePlayMode.Web)]
    public async Task Without_any_manifest_on_the_device_a_fetching_mode_starts_empty(PackagePlayMode mode)
    {
        await using var f = new PackageFixture();
        var manager = f.Manager();
        var package = f.Initialized(manager, Nowhere, mode);
        Assert.Equal("", package.Version);
        Assert.Empty(package.MissingBundles());
        // Loading from an empty package gives back a result that carries the error; it does not
        // throw.
        Assert.Contains("has no asset", manager.LoadAsset("publishresource/scene/main.ornis3d").Error);
        Assert.Contains(f.Logs, l => l.Message.Contains("starts empty until a manifest update"));
    }

    [Fact]
    public async Task Offline_without_any_manifest_fails_with_a_clear_text_and_can_be_started_again()
    {
        await using var f = new PackageFixture();
        var manager = f.Manager();
        var package = manager.CreatePackage(PackageFixture.Package);
        var options = new PackageInitOptions { PlayMode = PackagePlayMode.Offline };

        var first = package.InitializeAsync(options);
        PackageFixture.Pump(manager, first);
        Assert.Equal(PackageOperationStatus.Failed, first.Status);
        Assert.Contains("has no manifest on the device", first.Error);
        Assert.Equal("", package.Version);

        f.DefineStandard();
        f.Build("u37.0.17", builtin: true);
        // The same package object and options are used again and only the files on the device have
        // changed, so a failed start must leave the package able to start later.
        var second = package.InitializeAsync(options);
        PackageFixture.Pump(manager, second);
        Assert.Equal(PackageOperationStatus.Succeeded, second.Status);
        Assert.Equal("u37.0.17", package.Version);
    }

    /// <summary>
    /// Editor simulation is given remote services, so its refusal comes from the mode itself. Host
    /// and Web get none and must fail even though a valid built-in manifest is present.
    /// </summary>
    public static TheoryData<PackagePlayMode, bool, string> Refusals => new()
    {
        { PackagePlayMode.EditorSimulate, true, "editor simulation" },
        { PackagePlayMode.Host, false, "needs remote services" },
        { PackagePlayMode.Web, false, "needs remote services" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Modes_without_what_they_need_fail(PackagePlayMode mode, bool withRemote, string text)
    {
        await using var f = new PackageFixture();
        f.DefineStandard();
        f.Build("u37.0.17", builtin: true);
        var manager = f.Manager();
        var init = manager.CreatePackage(PackageFixture.Package).InitializeAsync(new PackageInitOptions { PlayMode = mode, RemoteServices = withRemote ? Nowhere : null });
        PackageFixture.Pump(manager, init);
        Assert.Equal(PackageOperationStatus.Failed, init.Status);
        Assert.Contains(text, init.Error);
    }

    [Fact]
    public async Task A_built_in_manifest_that_does_not_match_its_hash_is_refused()
    {
        await using var f = new PackageFixture();
        f.DefineStandard();
        f.Build("u37.0.17", builtin: true);
        var manifest = Path.Combine(f.Builtin, PackageFixture.Package, PackageFileName.Manifest(PackageFixture.Package, "u37.0.17"));
        // A trailing space leaves the JSON well formed and its values unchanged, so it takes the
        // hash comparison to notice the edit.
        File.AppendAllText(manifest, " ");
        var manager = f.Manager();
        var init = manager.CreatePackage(PackageFixture.Package).InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Offline });
        PackageFixture.Pump(manager, init);
        Assert.Contains("does not match its hash file", init.Error);
    }

    [Fact]
    public async Task Packages_are_found_by_name_and_names_are_unique()
    {
        await using var f = new PackageFixture();
        var manager = f.Manager();
        Assert.Null(manager.TryGetPackage("DefaultPackage"));
        var package = manager.CreatePackage("DefaultPackage");
        Assert.Same(package, manager.TryGetPackage("DefaultPackage"));
        Assert.Throws<InvalidOperationException>(() => manager.CreatePackage("DefaultPackage"));
        Assert.Throws<InvalidDataException>(() => manager.CreatePackage("../up"));
        // The package exists but was neither made the default nor initialised; a load through the
        // manager then throws instead of returning a result with an error.
        Assert.Throws<InvalidOperationException>(() => manager.LoadAsset("a"));
    }

    [Fact]
    public void The_process_wide_manager_is_made_once()
    {
        try
        {
            var first = AssetSystem.Initialize(new AssetManagerSettings { CacheRoot = Path.GetTempPath(), PackedRoot = Path.GetTempPath() });
            Assert.Same(first, AssetSystem.Initialize());
            Assert.True(AssetSystem.IsInitialized);
        }
        finally
        {
            // The manager is shared by the whole process, so it is shut down even when an
            // assertion fails; otherwise later tests would find it already initialised.
            AssetSystem.Shutdown();
        }
        Assert.False(AssetSystem.IsInitialized);
    }
}
