using BenchmarkDotNet.Attributes;
using Qim.Engine.Frames;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;
using Qim.Player;

namespace Qim.Bench.Graphics;

/// <summary>
/// The engine's own cost of one boot-scene frame (scene update, culling, drawing calls, UI list) with a device that
/// draws nothing, so the window and the software GL do not drown the difference: drawn as before the renderer
/// features existed against the same with every feature added and idle. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class BootSceneEngineFrameBenchmarks
{
    private readonly ManualClock _clock = new();
    private string _data = "";
    private World? _world;

    [Params(false, true)]
    public bool IdleFeatures { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleOutput = false;
        _data = Directory.CreateTempSubdirectory("qim-bench-boot-engine-").FullName;
        AppEnvironment.PersistentDataPath = _data;
        AppEnvironment.PackedAssetsPath = Path.Combine(PlayerApp.ContentFolder, "Packed");
        _world = new World(new WorldOptions { Clock = _clock });
        PlayerApp.AddBuiltInContent(_world);
        if (IdleFeatures) BootSceneFrameBenchmarks.AddIdleFeatures(_world);
        RenderSystem.Of(_world).Device = new NullDevice();
        _world.Scenes.Load(PlayerApp.BootScene);
        for (var i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _world?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1f / 60f);
        _world!.Step();
    }
}
