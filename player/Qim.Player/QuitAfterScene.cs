using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim.Player;

/// <summary>
/// Ends the run a few frames after a named scene is first shown (the game's main scene, say), so a scripted or timed
/// run stops once it has reached where it was going, however long the road there took.
/// </summary>
public sealed class QuitAfterScene
{
    /// <summary>Frames shown in the scene before the run ends: enough for its first routines and a settled picture.</summary>
    public const int FramesInScene = 30;

    private readonly string _scene;
    private int _shown = -1;

    public QuitAfterScene(World world, string scene)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(scene);
        _scene = scene;
        world.Scenes.SceneLoaded += (loaded, _) =>
        {
            if (_shown < 0 && loaded.Name == _scene) _shown = 0;
        };
    }

    /// <summary>Call after each frame is shown.</summary>
    public void OnFrameShown(World world)
    {
        if (_shown < 0 || ++_shown < FramesInScene) return;
        if (_shown == FramesInScene) Log.Info($"[Player] {FramesInScene} frames shown in scene '{_scene}': quitting");
        world.Quit();
    }
}
