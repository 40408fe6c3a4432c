using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using AOTRoot;
using Qim.Application.UI;
using Qim.Engine.Assets;
using Qim.Engine.Bridge;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Player.HostApp;
using Qim.Testing;

namespace Qim.Player.Tests.Content;

/// <summary>
/// The built-in package the player's build makes, opened by the asset manager as the start-up road opens it: it holds
/// the game code, whose assemblies load from its bytes, and a main scene whose main object runs on them.
/// </summary>
public sealed class DemoPackageTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly DemoGame _game;

    public DemoPackageTests()
    {
        QimNative.ResetForTests(null);
        _game = new DemoGame(_test, Path.Combine(AppContext.BaseDirectory, "Content", "BuiltinPackage"));
    }

    public void Dispose()
    {
        _game.Dispose();
        HostRegistry.Unregister(DesktopHostApp.BridgeClassName);
        _test.Dispose();
        QimNative.ResetForTests(null);
    }

    /// <summary>Runs the game hosted by the desktop host app with this launch configuration.</summary>
    private void Host(string launch)
    {
        var file = Path.Combine(_test.DataFolder, "launch.json");
        File.WriteAllText(file, launch);
        DesktopHostApp.Start(file, Path.Combine(_test.DataFolder, "host"));
    }

    [Fact]
    public void The_package_is_the_base_version_with_both_game_assemblies_and_the_shader_variants()
    {
        Assert.Equal("u37.0.17", _game.Package.Version);
        var module = AssemblyNameOf(DemoGame.CodeBytes(DemoGame.QimModuleAsset));
        var tarvo = AssemblyNameOf(DemoGame.CodeBytes(DemoGame.TarvoAsset));
        Assert.Equal("QimModule", module.Name);
        Assert.Equal("Assembly-Tarvo", tarvo.Name);
        var variants = AssetSystem.Manager.LoadShaderVariants("publishresource/shadervariants/myshadervariants.ornis3d");
        Assert.NotNull(variants);
        Assert.Contains("Standard", variants.ShaderNames);
    }

    public static TheoryData<string?, string> Launches => new()
    {
        { null, "Player: guest (no launch user)" },
        { """{"uid":"u-7","user_name":"Ada","token":"t"}""", "Player: Ada (u-7)" },
        { """{"uid":"u-7","token":"t"}""", "Player: u-7" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_main_scene_runs_its_main_object_on_the_game_code_loaded_from_the_package(string? launch, string user)
    {
        if (launch is not null) Host(launch);
        _game.Enter();
        _test.Step(3);

        var main = Node.Find(ReceiveAppMsg.MainGameObjectName);
        Assert.NotNull(main);
        var game = Assert.Single(main.Components, c => c.GetType().FullName == "Tarvo.QimMainGame");
        Assert.Equal("Assembly-Tarvo", game.GetType().Assembly.GetName().Name);
        // Types of both assemblies resolved: the stage's motion comes from QimModule.
        Assert.Contains(Node.Find("Centerpiece")!.Components, c => c.GetType().FullName == "QimModule.Spin");
        Assert.Equal("Qim demo world", DemoGame.LabelText("Headline"));
        Assert.Equal("Content version u37.0.17", DemoGame.LabelText("Version"));
        Assert.Equal(user, DemoGame.LabelText("User"));
        Assert.Equal("(no host messages yet)", DemoGame.LabelText("Messages"));
        Assert.NotNull(Node.Find("Sun")!.GetComponent<Light>());
        Assert.DoesNotContain(_test.Logs, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Host_messages_reach_the_main_object_through_the_boot_receiver_and_show_in_its_panel()
    {
        var receiver = _test.Spawn("AppMsgReceiver").AddComponent<ReceiveAppMsg>();
        _game.Enter();
        _test.Step(2);

        receiver.onPlatMsgCall("{\"kind\":\"chat\"}");
        receiver.onAppDownloadSuccess("task-7");
        receiver.onAppDownloadFail("");
        receiver.onPlatMsgCall("two\nlines");
        receiver.onPlatMsgCall(new string('x', 200));

        var shown = DemoGame.LabelText("Messages").Split('\n');
        Assert.Equal(
            ["host message: {\"kind\":\"chat\"}", "picture downloaded: task-7", "picture download failed: ", "host message: two lines"],
            shown[..4]);
        // A long message is cut to fit its panel.
        Assert.Equal("host message: " + new string('x', 72 - 15) + "…", shown[4]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_the_game_takes_down_the_loading_screen_the_road_carried_over(bool receiverUnderTheRoot)
    {
        // The road's loading root as the boot scene leaves it: kept across the load of the main scene.
        var root = _test.Spawn("LoadingRoot");
        var screen = _test.Spawn("Loading").AddComponent<UILoadingRef>();
        screen.Transform.SetParent(root.Transform, keepWorld: false);
        if (receiverUnderTheRoot) _test.Spawn("AppMsgReceiver").Transform.SetParent(root.Transform, keepWorld: false);
        var receiver = receiverUnderTheRoot ? Node.Find("AppMsgReceiver")!.AddComponent<ReceiveAppMsg>() : null;
        root.KeepAcrossLoads();

        _game.Enter();
        _test.Step(2);

        Assert.False(screen.Node.ActiveInHierarchy);
        Assert.Equal(receiverUnderTheRoot, root.ActiveSelf);
        if (receiver is null) return;
        receiver.onPlatMsgCall("still here");
        Assert.Equal("host message: still here", DemoGame.LabelText("Messages"));
    }

    [Theory]
    [InlineData(null, "Qim demo", "", false)]
    [InlineData("not json {", "Qim demo", "", true)]
    [InlineData("""{"Headline":null,"AccentColor":null,"Props":null}""", "Qim demo", "", false)]
    [InlineData("""{"Props":[null,{"Name":""},{"Name":"Ring","Shape":"Torus"},{"Name":"Box","Shape":"cube","Position":null,"Color":null}]}""", "Qim demo", "Box", true)]
    [InlineData("""{"Headline":"Hi","Props":[{"Name":"Orb"}]}""", "Hi", "Orb", false)]
    public void Settings_the_game_cannot_use_fall_back_to_defaults_without_stopping_it(string? json, string headline, string props, bool warned)
    {
        _game.LoadGameCode();
        var type = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == "QimModule").GetType("QimModule.DemoConfig")!;

        var config = type.GetMethod("Parse")!.Invoke(null, [json is null ? null : System.Text.Encoding.UTF8.GetBytes(json)])!;

        Assert.Equal(headline, type.GetProperty("Headline")!.GetValue(config));
        Assert.Equal("#4AA3F8", type.GetProperty("AccentColor")!.GetValue(config));
        var list = ((System.Collections.IEnumerable)type.GetProperty("Props")!.GetValue(config)!).Cast<object>().ToList();
        Assert.Equal(props, string.Join(",", list.Select(p => p.GetType().GetProperty("Name")!.GetValue(p))));
        foreach (var prop in list)
            Assert.NotNull(prop.GetType().GetProperty("Position")!.GetValue(prop));
        Assert.Equal(warned, _test.Messages(LogType.Warning).Any(m => m.StartsWith("[DemoConfig]", StringComparison.Ordinal)));
    }

    private static AssemblyName AssemblyNameOf(byte[] image)
    {
        using var reader = new PEReader(new MemoryStream(image));
        return reader.GetMetadataReader().GetAssemblyDefinition().GetAssemblyName();
    }

    [Fact]
    public void The_game_opens_a_demo_scene_and_comes_back_with_one_launcher()
    {
        PlayerApp.AddBuiltInContent(_test.World);
        _game.Enter();
        _test.Step(3);
        var input = Engine.Input.InputState.Of(_test.World);

        input.KeyDown(Engine.Input.Key.F1);
        _test.StepUntil(() => Node.Find("Demo")?.GetComponent<Demos.EditorDemo>() is not null, maxFrames: 30);
        input.KeyUp(Engine.Input.Key.F1);
        Assert.Null(Node.Find(ReceiveAppMsg.MainGameObjectName));

        _test.Step();
        input.KeyDown(Engine.Input.Key.F4);
        _test.StepUntil(() => Node.Find(ReceiveAppMsg.MainGameObjectName) is not null, maxFrames: 30);
        input.KeyUp(Engine.Input.Key.F4);
        _test.Step(3);

        var launchers = _test.World.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true))
            .Count(c => c.GetType().FullName == "QimModule.DemoLauncher");
        Assert.Equal(1, launchers);
    }
}
