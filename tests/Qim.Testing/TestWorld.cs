using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim.Testing;

/// <summary>
/// A headless world for tests: manual clock, recording device, a temporary persistent data folder, captured log lines.
/// Dispose removes the folder and restores the process-wide settings it changed.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<LogEntry> _logs = [];
    private readonly string _previousIdentifier;
    private readonly RuntimePlatform _previousPlatform;

    public TestWorld()
    {
        DataFolder = Directory.CreateTempSubdirectory("qim-test-").FullName;
        AppEnvironment.PersistentDataPath = DataFolder;
        _previousIdentifier = AppEnvironment.Identifier;
        _previousPlatform = AppEnvironment.Platform;
        Log.MessageLogged += Capture;
        World = new World(new WorldOptions { Clock = Clock });
        RenderSystem.Of(World).Device = Device;
        // The recording device stands in for a window: it takes the size the test gives the screen.
        var input = InputState.Of(World);
        World.AddFrameHook(FramePhase.PointerEvents, () => (Device.Width, Device.Height) = (input.ScreenWidth, input.ScreenHeight));
    }

    /// <summary>The device the world draws to: it records every command instead of drawing.</summary>
    public RecordingDevice Device { get; } = new();

    public ManualClock Clock { get; } = new();

    public World World { get; }

    public string DataFolder { get; }

    public IReadOnlyList<LogEntry> Logs
    {
        get { lock (_logs) return _logs.ToArray(); }
    }

    public IEnumerable<string> Messages(LogType type) => Logs.Where(l => l.Type == type).Select(l => l.Message);

    /// <summary>Runs <paramref name="frames"/> frames, moving the clock by <paramref name="dt"/> seconds before each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            World.Step();
        }
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60f, int sleepMs = 0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (sleepMs > 0) Thread.Sleep(sleepMs);
            Step(1, dt);
        }
        if (!condition()) throw new TimeoutException($"condition not met after {maxFrames} frames");
    }

    public Node Spawn(string name) => new(name, World.Scenes.ActiveScene);

    private void Capture(LogEntry entry)
    {
        lock (_logs) _logs.Add(entry);
    }

    public void Dispose()
    {
        World.Dispose();
        Log.MessageLogged -= Capture;
        AppEnvironment.Identifier = _previousIdentifier;
        AppEnvironment.Platform = _previousPlatform;
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
