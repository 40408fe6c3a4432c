/*
 * Checks how assets are read from built bundles: by each load method, with and without a
 * decryption service, synchronously and through the update loop. Each test builds a package with
 * PackageFixture, initializes an AssetManager over it in offline mode and loads by asset path.
 * Load failures are read from the returned handle's Error, not caught as exceptions. The later
 * tests cover shader variants, registered loaders and scenes served to an attached world.
 */
using Qim.Engine.Assets;
using Qim.Engine.Scenes;
using Qim.Testing;
using Qim.Tools.Building;

namespace Qim.Engine.Tests.Assets;

public sealed class BundleLoadingTests
{
    private const string Text = "publishresource/text/a.ornis3d";

    /// <summary>
    /// Builds one text bundle stored by the given method and initializes a manager over it. The
    /// caller takes over the fixture and must dispose it, which is why each test puts it in an
    /// await using variable.
    /// </summary>
    private static async Task<(PackageFixture Fixture, AssetManager Manager)> OneBundle(BundleLoadMethod method, IBundleDecryption? decryption)
    {
        var f = new PackageFixture();
        f.Write(Text, "payload of a");
        f.Define(("text", "publishresource/text", AssetKind.Text, method));
        f.Build("u1", builtin: true);
        var manager = f.Manager();
        f.Initialized(manager, null, PackagePlayMode.Offline, decryption);
        await Task.CompletedTask;
        return (f, manager);
    }

    [Theory]
    [InlineData(BundleLoadMethod.Plain)]
    [InlineData(BundleLoadMethod.FileOffset)]
    [InlineData(BundleLoadMethod.Stream)]
    public async Task Each_load_method_reads_the_asset(BundleLoadMethod method)
    {
        var decryption = new XorDecryption(ContentKeys.DefaultStreamKey);
        var (f, manager) = await OneBundle(method, decryption);
        await using var _ = f;
        var handle = manager.LoadAsset(Text);
        Assert.True(handle.IsValid, handle.Error);
        Assert.Equal("payload of a", handle.AssetAs<TextAsset>()!.Text);
        // Only the Stream method goes through the decryption service's stream, so the count tells
        // that the bundle was really read the intended way and not as plain bytes.
        Assert.Equal(method == BundleLoadMethod.Stream ? 1 : 0, decryption.StreamsOpened);
    }

    [Fact]
    public async Task A_stream_bundle_read_with_the_wrong_key_fails_cleanly()
    {
        // This key differs from the one the bundle is read with in the test above, so the bytes
        // come out wrong. The load must end as an invalid handle with an error naming the asset,
        // not as an exception or as garbage text.
        var (f, manager) = await OneBundle(BundleLoadMethod.Stream, new XorDecryption(0x11));
        await using var _ = f;
        var handle = manager.LoadAsset(Text);
        Assert.False(handle.IsValid);
        Assert.Contains("cannot read asset " + Text, handle.Error);
    }

    [Fact]
    public async Task The_memory_method_fails_as_the_decryption_service_answers()
    {
        // The key does not matter here: the service turns down whole-file decryption, and its
        // answer must reach the handle's error.
        var (f, manager) = await OneBundle(BundleLoadMethod.Memory, new XorDecryption(1));
        await using var _ = f;
        var handle = manager.LoadAsset(Text);
        Assert.Equal(PackageOperationStatus.Failed, handle.Status);
        Assert.Contains("whole-file decryption is not offered", handle.Error);
    }

    [Fact]
    public async Task A_protected_bundle_without_a_decryption_service_names_the_method()
    {
        var (f, manager) = await OneBundle(BundleLoadMethod.FileOffset, null);
        await using var _ = f;
        Assert.Contains("stored by the FileOffset method and the package has no decryption service", manager.LoadAsset(Text).Error);
    }

    [Fact]
    public async Task Missing_assets_and_bundles_changed_on_disk_are_errors_not_data()
    {
        var (f, manager) = await OneBundle(BundleLoadMethod.Plain, null);
        await using var _ = f;
        Assert.Contains("has no asset publishresource/none", manager.LoadAsset("publishresource/none").Error);
        var bundle = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        var file = Path.Combine(f.Builtin, PackageFixture.Package, bundle.FileName);
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit of the last byte leaves the size unchanged, so only the SHA-256 can
        // reveal the change.
        bytes[^1] ^= 1;
        File.WriteAllBytes(file, bytes);
        Assert.Contains("does not match the manifest's size and SHA-256", manager.LoadAsset(Text).Error);
    }

    [Fact]
    public async Task Asynchronous_loads_complete_on_the_main_thread_update()
    {
        await using var f = new PackageFixture();
        f.DefineStandard("async");
        f.Build("u1", builtin: true);
        var manager = f.Manager();
        f.Initialized(manager, null, PackagePlayMode.Offline);
        var handle = manager.LoadAssetAsync("publishresource/text/second.ornis3d", priority: 3);
        // Starts at a value that is no thread id, so a callback that never ran fails the
        // comparison below.
        var thread = -1;
        handle.Completed += _ => thread = Environment.CurrentManagedThreadId;
        // Pump drives the manager from the test's own thread, so the callback must run on that
        // thread and not on a worker.
        PackageFixture.Pump(manager, handle);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("second async", handle.AssetAs<TextAsset>()!.Text);
        Assert.Equal(3, handle.Priority);
    }

    [Fact]
    public async Task Shader_variants_list_their_shaders_and_warm_up_through_the_hook()
    {
        await using var f = new PackageFixture();
        f.DefineStandard();
        f.Build("u1", builtin: true);
        var manager = f.Manager();
        f.Initialized(manager, null, PackagePlayMode.Offline);
        var collection = manager.LoadShaderVariants("PublishResource/ShaderVariants/MyShaderVariants.ornis3d".ToLowerInvariant())!;
        Assert.Equal(["Lit", "Unlit/Color"], collection.ShaderNames);
        var warmed = new List<string>();
        void Hook(ShaderVariantCollection c) => warmed.AddRange(c.ShaderNames);
        ShaderVariantCollection.WarmUpRequested += Hook;
        // The event is static and outlives the test. Without the finally, a failing warm-up would
        // leave this hook attached for later tests.
        try { collection.WarmUp(); }
        finally { ShaderVariantCollection.WarmUpRequested -= Hook; }
        Assert.True(collection.IsWarmedUp);
        Assert.Equal(["Lit", "Unlit/Color"], warmed);
    }

    [Fact]
    public async Task Kinds_owned_by_the_renderer_come_as_raw_assets_or_through_a_registered_loader()
    {
        await using var f = new PackageFixture();
        f.Write("publishresource/mesh/cube.ornis3d", [1, 2, 3]);
        f.Define(("meshes", "publishresource/mesh", AssetKind.Mesh, BundleLoadMethod.Plain));
        f.Build("u1", builtin: true);
        var manager = f.Manager();
        f.Initialized(manager, null, PackagePlayMode.Offline);

        // With no loader registered for the kind, the asset comes back as a BundleAsset holding
        // its kind and its untouched bytes.
        var raw = manager.LoadAsset("publishresource/mesh/cube.ornis3d").AssetAs<BundleAsset>()!;
        Assert.Equal(AssetKind.Mesh, raw.Kind);
        Assert.Equal([1, 2, 3], raw.Bytes);

        manager.RegisterLoader(AssetKind.Mesh, a => $"mesh of {a.Bytes.Length} bytes");
        // The same path was already loaded as a raw asset, so this also shows that a loader
        // registered later takes effect on the next load.
        Assert.Equal("mesh of 3 bytes", manager.LoadAsset("publishresource/mesh/cube.ornis3d").Asset);
    }

    [Fact]
    public async Task Scenes_of_the_default_package_load_into_the_attached_world()
    {
        await using var f = new PackageFixture();
        f.DefineStandard();
        f.Build("u1", builtin: true);
        using var world = new TestWorld();
        var manager = f.Manager();
        // The manager is attached before its package is initialized; the scenes become loadable
        // once initialization is done.
        manager.AttachTo(world.World);
        Assert.Same(manager, world.World.GetService<AssetManager>());
        f.Initialized(manager, null, PackagePlayMode.Offline);

        var load = manager.LoadSceneAsync("publishresource/scene/main.ornis3d", LoadMode.Single, 100);
        // The load moves on as the world steps, so frames are run until it is done, 300 at the
        // most.
        world.StepUntil(() => load.IsDone, maxFrames: 300, sleepMs: 2);
        Assert.Null(load.Error);
        Assert.NotNull(Node.Find("FromPackage"));
        // The path is in the package but belongs to a text asset, so it must not count as a scene.
        Assert.False(world.World.Scenes.Exists("publishresource/text/second.ornis3d"));
        manager.LoadScene("publishresource/scene/main.ornis3d", LoadMode.Additive);
        world.Step();
        // The additive load keeps the scene already loaded, so the same path is now loaded twice.
        Assert.Equal(2, world.World.Scenes.Loaded.Count(s => s.Path == "publishresource/scene/main.ornis3d"));
        manager.Detach();
        // After detaching, the world no longer finds the package's scenes.
        Assert.False(world.World.Scenes.Exists("publishresource/scene/main.ornis3d"));
    }
}
