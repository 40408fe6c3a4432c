using System.Reflection;
using System.Runtime.Loader;
using AOTRoot;
using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Testing;

namespace Qim.Player.Tests.Content;

/// <summary>
/// The built-in package the player's build makes, opened by the asset manager as the start-up road opens it: it holds
/// the game code, whose assemblies load from its bytes, and a main scene whose main object runs on them.
/// </summary>
public sealed class DemoPackageTests : IDisposable
{
    private const string QimModuleAsset = "publishresource/clr/android/hotdll/qimmodule.dll.ornis3d";
    private const string TarvoAsset = "publishresource/clr/android/hotdll/assembly-tarvo.dll.ornis3d";
    private const string MainScene = "publishresource/scene/main.ornis3d";

    private readonly TestWorld _test = new();
    private readonly AssetPackage _package;

    public DemoPackageTests()
    {
        var builtin = Path.Combine(AppContext.BaseDirectory, "Content", "BuiltinPackage");
        var manager = AssetSystem.Initialize(new AssetManagerSettings { CacheRoot = Path.Combine(_test.DataFolder, "cache"), PackedRoot = builtin });
        manager.AttachTo(_test.World);
        _package = manager.CreatePackage(BuiltinPackageName);
        manager.SetDefaultPackage(_package);
        var init = _package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Offline, BuiltinRootFolder = builtin, Decryption = new XorDecryption(BuildSettings.ScrambleKey) });
        Assert.True(manager.RunUntilDone(init, TimeSpan.FromSeconds(30)), "the package did not initialise in time");
        Assert.True(init.Status == PackageOperationStatus.Succeeded, init.Error);
    }

    private const string BuiltinPackageName = "DefaultPackage";

    public void Dispose()
    {
        AssetSystem.Shutdown();
        _test.Dispose();
    }

    [Fact]
    public void The_package_is_the_base_version_with_both_game_assemblies_and_the_shader_variants()
    {
        Assert.Equal("u37.0.17", _package.Version);
        var module = AssemblyNameOf(CodeBytes(QimModuleAsset));
        var tarvo = AssemblyNameOf(CodeBytes(TarvoAsset));
        Assert.Equal("QimModule", module.Name);
        Assert.Equal("Assembly-Tarvo", tarvo.Name);
        var variants = AssetSystem.Manager.LoadShaderVariants("publishresource/shadervariants/myshadervariants.ornis3d");
        Assert.NotNull(variants);
        Assert.Contains("Standard", variants.ShaderNames);
    }

    [Fact]
    public void The_main_scene_runs_its_main_object_on_the_game_code_loaded_from_the_package()
    {
        GameCode.LoadOnce(CodeBytes(QimModuleAsset), CodeBytes(TarvoAsset));

        AssetSystem.Manager.LoadScene(MainScene);
        _test.Step(3);

        var main = Node.Find(ReceiveAppMsg.MainGameObjectName);
        Assert.NotNull(main);
        var game = Assert.Single(main.Components, c => c.GetType().FullName == "Tarvo.QimMainGame");
        Assert.Equal("Assembly-Tarvo", game.GetType().Assembly.GetName().Name);
        // Types of both assemblies resolved: the stage's motion comes from QimModule.
        Assert.Contains(Node.Find("Centerpiece")!.Components, c => c.GetType().FullName == "QimModule.Spin");
        Assert.Equal("Qim demo world", LabelText("Headline"));
        Assert.Equal("Content version u37.0.17", LabelText("Version"));
        Assert.Equal("Player: guest (no launch user)", LabelText("User"));
        Assert.Equal("(no host messages yet)", LabelText("Messages"));
        Assert.NotNull(Node.Find("Sun")!.GetComponent<Light>());
        Assert.DoesNotContain(_test.Logs, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Host_messages_reach_the_main_object_through_the_boot_receiver_and_show_in_its_panel()
    {
        GameCode.LoadOnce(CodeBytes(QimModuleAsset), CodeBytes(TarvoAsset));
        var receiver = _test.Spawn("AppMsgReceiver").AddComponent<ReceiveAppMsg>();
        AssetSystem.Manager.LoadScene(MainScene);
        _test.Step(2);

        receiver.onPlatMsgCall("{\"kind\":\"chat\"}");
        receiver.onAppDownloadSuccess("task-7");
        receiver.onAppDownloadFail("");
        receiver.onPlatMsgCall("two\nlines");

        Assert.Equal(
            "host message: {\"kind\":\"chat\"}\npicture downloaded: task-7\npicture download failed: \nhost message: two lines",
            LabelText("Messages"));
    }

    private static string LabelText(string node) => Node.Find(node)!.GetComponent<Label>()!.Text;

    private static byte[] CodeBytes(string asset)
    {
        var text = AssetSystem.Manager.LoadText(asset);
        Assert.True(text is not null, $"the package has no game code at {asset}");
        return text.Bytes;
    }

    private static AssemblyName AssemblyNameOf(byte[] image)
    {
        using var reader = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(image));
        var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(reader);
        return metadata.GetAssemblyDefinition().GetAssemblyName();
    }

    /// <summary>The game assemblies, loaded into the default context once per test process, in the road's order.</summary>
    private static class GameCode
    {
        private static readonly Lock s_gate = new();

        public static void LoadOnce(byte[] module, byte[] tarvo)
        {
            lock (s_gate)
            {
                if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Assembly-Tarvo")) return;
                AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(module));
                AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(tarvo));
            }
        }
    }
}
