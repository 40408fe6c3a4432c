using Qim.Engine.Assets;
using Qim.Engine.Loading;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Testing;

namespace Qim.Player.Tests.Content;

/// <summary>
/// Opens a built demo package with the process-wide asset manager, as the start-up road does (built-in copy, stream
/// bundles unscrambled with the build's key), loads its game code from the package's bytes and its main scene.
/// </summary>
internal sealed class DemoGame : IDisposable
{
    public const string PackageName = "DefaultPackage";
    public const string QimModuleAsset = "publishresource/clr/android/hotdll/qimmodule.dll.ornis3d";
    public const string TarvoAsset = "publishresource/clr/android/hotdll/assembly-tarvo.dll.ornis3d";
    public const string MainScene = "publishresource/scene/main.ornis3d";

    /// <param name="builtinRoot">The folder that holds "DefaultPackage/" with its version file.</param>
    public DemoGame(TestWorld test, string builtinRoot)
    {
        var manager = AssetSystem.Initialize(new AssetManagerSettings { CacheRoot = Path.Combine(test.DataFolder, "cache"), PackedRoot = builtinRoot });
        manager.AttachTo(test.World);
        Package = manager.CreatePackage(PackageName);
        manager.SetDefaultPackage(Package);
        var init = Package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Offline, BuiltinRootFolder = builtinRoot, Decryption = new XorDecryption(BuildSettings.ScrambleKey) });
        Assert.True(manager.RunUntilDone(init, TimeSpan.FromSeconds(30)), "the package did not initialise in time");
        Assert.True(init.Status == PackageOperationStatus.Succeeded, init.Error);
    }

    public AssetPackage Package { get; }

    public static byte[] CodeBytes(string asset)
    {
        var text = AssetSystem.Manager.LoadText(asset);
        Assert.True(text is not null, $"the package has no game code at {asset}");
        return text.Bytes;
    }

    /// <summary>
    /// Loads the two game assemblies with the engine's code loader in the road's order. Loading the same build again
    /// is allowed, another build is refused: every package the tests open must carry the same game code.
    /// </summary>
    public void LoadGameCode()
    {
        GameCodeLoader.LoadAssembly(CodeBytes(QimModuleAsset));
        GameCodeLoader.LoadAssembly(CodeBytes(TarvoAsset));
    }

    /// <summary>Game code, then the main scene in place of whatever ran before.</summary>
    public void Enter()
    {
        LoadGameCode();
        AssetSystem.Manager.LoadScene(MainScene);
    }

    public static string LabelText(string node) => Node.Find(node)!.GetComponent<Label>()!.Text;

    public void Dispose() => AssetSystem.Shutdown();
}
