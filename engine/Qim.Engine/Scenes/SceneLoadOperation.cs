using Qim.Engine.Frames;

namespace Qim.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. The file is read and checked in the background; the scene is put into the
/// world at the end of a frame once the text is ready and <see cref="ActivateWhenLoaded"/> is set.
/// Progress stops at 0.9 while activation is held back.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadMode Mode { get; }

    public bool ActivateWhenLoaded { get; set; } = true;

    /// <summary>The loaded scene once done; null when the load failed.</summary>
    public Scene? Scene { get; internal set; }

    internal Task<SceneFile>? Parsing { get; set; }

    internal long Sequence { get; set; }

    internal void SetProgress(float value) => Progress = value;

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Complete(error);
    }
}
