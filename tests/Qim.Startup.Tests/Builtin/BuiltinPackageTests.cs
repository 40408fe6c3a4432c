/*
 * Builds a package with one scene bundle and one code bundle, then reads both back through the
 * startup code's own services. WriteProtectedPackage only lays out the content; BuildAndInitialise
 * then builds it with the scramble key under test and makes it readable. The last test checks
 * which names the built-in query accepts for the bundle on disk.
 */
using Qim.Engine.Assets;
using Qim.Startup.Tests.Loading;

namespace Qim.Startup.Tests.Builtin;

/// <summary>The built-in query and the decryption service against packages the content builder wrote into the built-in asset folder.</summary>
public sealed class BuiltinPackageTests : IDisposable
{
    private static readonly byte[] Scene = """{ "objects": [ { "name": "Scrambled" } ] }"""u8.ToArray();
    private static readonly byte[] Code = [0x4D, 0x5A, 1, 2, 3, 4, 5, 6, 7, 8, 9];
    private readonly RoadPackage _road = new();

    public void Dispose() => _road.Dispose();

    private void WriteProtectedPackage()
    {
        _road.Write("publishresource/scene/main.ornis3d", Scene);
        _road.Write("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d", Code);
        // The two bundles differ in load method on purpose: the scene is opened as a stream that
        // unscrambles its bytes, the code by skipping to a file offset. That is why a wrong key
        // affects one and not the other.
        _road.Define(("scenes", "publishresource/scene", AssetKind.Scene, BundleLoadMethod.Stream),
            ("code", "publishresource/clr", AssetKind.Text, BundleLoadMethod.FileOffset));
    }

    [Fact]
    public void Stream_and_offset_bundles_built_with_key_0x5A_open_through_the_road_s_services()
    {
        WriteProtectedPackage();
        var package = _road.BuildAndInitialise(key: 0x5A);

        Assert.Equal(Code, LoadDll.LoadByteData("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d"));
        Assert.True(package.TryReadScene("publishresource/scene/main.ornis3d", out var json));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(Scene), json);
    }

    [Fact]
    public void A_stream_bundle_scrambled_with_another_key_does_not_open()
    {
        WriteProtectedPackage();
        // The stream still applies 0x5A, so a byte b stored as b ^ 0x33 comes out as b ^ 0x69 and
        // the scene cannot be read. The code bundle still opens, because its load method does not
        // depend on the key.
        var package = _road.BuildAndInitialise(key: 0x33);

        Assert.False(package.TryReadScene("publishresource/scene/main.ornis3d", out _));
        Assert.Equal(Code, LoadDll.LoadByteData("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d"));
    }

    [Fact]
    public void A_file_is_built_in_only_for_the_package_whose_folder_holds_it()
    {
        WriteProtectedPackage();
        var package = _road.BuildAndInitialise();
        var bundle = Directory.GetFiles(Path.Combine(QimStreamingAssetsHelper.BuiltinFolder, AssetHotUpdate.PackageName), "*.bundle").Select(Path.GetFileName).First()!;
        var query = new QimGameQueryServices();

        Assert.True(query.IsBuiltin(AssetHotUpdate.PackageName, bundle));
        Assert.False(query.IsBuiltin("OtherPackage", bundle));
        Assert.False(query.IsBuiltin(AssetHotUpdate.PackageName, "missing.bundle"));
        // Joined as plain paths, this name and the next lead back to the real bundle, so a bare
        // file-exists check would accept them. The query must answer by package and file name, not
        // by where a path ends up.
        Assert.False(query.IsBuiltin(AssetHotUpdate.PackageName, "../" + AssetHotUpdate.PackageName + "/" + bundle));
        Assert.False(query.IsBuiltin("..", "marsk/" + AssetHotUpdate.PackageName + "/" + bundle));
        Assert.Equal(Path.Combine(_road.T.DataFolder, "qim", "res", "marsk", AssetHotUpdate.PackageName), package.BuiltinFolder);
    }
}
