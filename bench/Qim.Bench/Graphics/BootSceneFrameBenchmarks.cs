using BenchmarkDotNet.Attributes;
using Qim.Engine.Desktop;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;
using Qim.Player;
using Qim.Rendering;

namespace Qim.Bench.Graphics;

/// <summary>
/// Frame time of the boot scene in a real window (needs an X display: Xvfb will do), uncapped: drawn as before the
/// renderer features existed (no feature, so each camera goes straight to the window) against the same scene with
/// every feature added but none queuing a pass (the settings-only ones active without subscribers, the others
/// switched off). One operation is one frame; the window's opening and closing are spread over
/// <see cref="Frames"/> frames on every run alike.
/// </summary>
[MemoryDiagnoser]
public class BootSceneFrameBenchmarks
{
    private const int Frames = 1500;
    private string _data = "";

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleOutput = false;
        _data = Directory.CreateTempSubdirectory("qim-bench-boot-").FullName;
        AppEnvironment.PersistentDataPath = _data;
        AppEnvironment.PackedAssetsPath = Path.Combine(PlayerApp.ContentFolder, "Packed");
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public int DirectDrawing() => Run(withIdleFeatures: false);

    [Benchmark(OperationsPerInvoke = Frames)]
    public int PipelineWithIdleFeatures() => Run(withIdleFeatures: true);

    private static int Run(bool withIdleFeatures)
    {
        using var world = new World();
        PlayerApp.AddBuiltInContent(world);
        if (withIdleFeatures) AddIdleFeatures(world);
        var runner = new DesktopRunner(new DesktopOptions
        {
            FrameLimit = Frames,
            TargetFps = 0,
            FontPath = Path.Combine(PlayerApp.ContentFolder, "Fonts", "DejaVuSans.ttf"),
        });
        var code = runner.Run(world, w => w.Scenes.Load(PlayerApp.BootScene));
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        return runner.FramesRun;
    }

    /// <summary>Every feature, none of which queues a pass: the settings-only ones without subscribers, the others switched off.</summary>
    internal static void AddIdleFeatures(World world)
    {
        GraphicsShaderSource.AddTo(world);
        var pipeline = RenderSystem.Of(world).Pipeline;
        foreach (var feature in new RendererFeature[] { new GrabCameraRT(), new GroupEditFeature(), new PostProcessPixelFeature() })
            pipeline.AddFeature(feature);
        foreach (var feature in new RendererFeature[] { new DualBlur(), new OverDraw(), new AvatarIconOutline(), new ColliderModeFeature() })
        {
            feature.IsActive = false;
            pipeline.AddFeature(feature);
        }
    }
}
