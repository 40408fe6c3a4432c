using System.Diagnostics;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim.Player;

/// <summary>
/// Logs, once, when the first frame of a scene has been shown and how long after the process started:
/// "[Player] first frame of scene 'NAME' shown after N ms". The scene is the first one the player opens, or the one
/// named by the environment variable <see cref="SceneVariable"/> (a scene the start-up flow opens later, say), so
/// start-up can be timed from outside to any scene.
/// </summary>
public sealed class FirstFrameMark
{
    public const string SceneVariable = "QIM_MARK_SCENE";

    private readonly string _scene;
    // Read once up front: the mark is on the path it measures.
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private bool _loaded;
    private bool _done;

    public FirstFrameMark(World world, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        _scene = Environment.GetEnvironmentVariable(SceneVariable) is { Length: > 0 } named ? named : firstScene;
        world.Scenes.SceneLoaded += (scene, _) => _loaded |= scene.Name == _scene;
    }

    /// <summary>The line's beginning, for whoever waits for it.</summary>
    public static string LinePrefix(string scene) => $"[Player] first frame of scene '{scene}' shown after ";

    /// <summary>Call after each frame is shown.</summary>
    public void OnFrameShown(World world)
    {
        if (_done || !_loaded) return;
        _done = true;
        var since = DateTime.Now - _processStart;
        Log.Info($"{LinePrefix(_scene)}{since.TotalMilliseconds:0} ms");
    }
}
