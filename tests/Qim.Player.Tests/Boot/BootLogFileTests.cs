using Qim.Engine.Logging;
using Qim.Engine.Storage;
using Qim.Testing;

namespace Qim.Player.Tests.Boot;

/// <summary>The boot scene's log-file component: a debug identifier gets "Log/LogFile.txt", kept through the game's scene.</summary>
public sealed class BootLogFileTests : IDisposable
{
    private readonly BootRoad _road = new();
    private readonly TestWorld _test = new();

    public BootLogFileTests() => QimNative.ResetForTests(null);

    public void Dispose()
    {
        _test.Dispose();
        _road.Dispose();
        QimNative.ResetForTests(null);
    }

    [Theory]
    [InlineData("com.ornis3d.player.debug", true)]
    [InlineData("com.ornis3d.player", false)]
    public void With_a_debug_identifier_the_boot_scene_writes_the_log_file(string identifier, bool writes)
    {
        AppEnvironment.Identifier = identifier;
        PlayerApp.AddBuiltInContent(_test.World);
        _test.World.Scenes.Load(PlayerApp.BootScene);
        _test.Step(2);
        _test.World.Scenes.LoadFromText("""{ "objects": [ { "name": "QimMainGame" } ] }""", "Main");
        _test.Step();
        Log.Info("[Game] after the boot scene");

        var file = Path.Combine(_test.DataFolder, "Log", "LogFile.txt");
        Assert.Equal(writes, File.Exists(file));
        if (!writes) return;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream).ReadToEnd();
        Assert.Contains("[Boot] Desktop build: no host app", text);
        Assert.Contains("track event client_patch_event", text);
        Assert.Contains("[Game] after the boot scene", text);
    }
}
