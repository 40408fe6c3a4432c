using Qim.Engine.Logging;

namespace Qim.Engine.Scenes;

/// <summary>
/// The loaded scenes of a world, the active one, and scene loading from the registered sources.
/// A single load destroys every node that is not kept across loads; an additive load adds a scene.
/// Asynchronous loads read and check their file in the background and go live at the end of a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _scenes = [];
    private readonly List<ISceneSource> _sources = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private Scene? _kept;
    private long _sequence;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(world, "Untitled", "");
        _scenes.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Loaded => _scenes;

    /// <summary>Raised on the main thread after a scene went live.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>Adds a source of scene files; later sources are asked first.</summary>
    public void AddSource(ISceneSource source) => _sources.Insert(0, source ?? throw new ArgumentNullException(nameof(source)));

    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public bool Exists(string scenePath) => _sources.Any(s => s.TryRead(scenePath, out _));

    /// <summary>Loads a scene now; throws <see cref="SceneLoadException"/> when it cannot, leaving the world as it was.</summary>
    public Scene Load(string scenePath, LoadMode mode = LoadMode.Single) =>
        Activate(SceneFile.Parse(ReadText(scenePath), scenePath), scenePath, mode);

    /// <summary>Loads a scene from its JSON text now.</summary>
    public Scene LoadFromText(string json, string name, LoadMode mode = LoadMode.Single) =>
        Activate(SceneFile.Parse(json, name), name, mode);

    /// <summary>Starts an asynchronous load; among ready loads, a higher priority goes live first.</summary>
    public SceneLoadOperation LoadAsync(string scenePath, LoadMode mode = LoadMode.Single, int priority = 0)
    {
        var op = new SceneLoadOperation(scenePath, mode) { Priority = priority, Sequence = ++_sequence };
        var sources = _sources.ToArray();
        op.Parsing = Task.Run(() => SceneFile.Parse(ReadText(scenePath, sources), scenePath));
        op.SetProgress(0.1f);
        _pending.Add(op);
        return op;
    }

    public void Unload(Scene scene)
    {
        if (scene == _kept) throw new InvalidOperationException("the scene of kept objects cannot be unloaded");
        Close(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.FirstOrDefault(s => s != _kept) ?? AddScene("Untitled", "");
    }

    internal void Keep(Node root)
    {
        _kept ??= AddScene("KeptAcrossLoads", "");
        if (root.Scene == _kept) return;
        root.Scene?.RemoveRoot(root);
        _kept.AddRoot(root);
    }

    internal Node? FindActive(string name)
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
                if (FindIn(root, name) is { } found) return found;
        return null;
    }

    private static Node? FindIn(Node node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var child in node.Transform.Children)
            if (FindIn(child.Node, name) is { } found) return found;
        return null;
    }

    /// <summary>End of frame: loads whose text is ready and that may activate go live, highest priority first.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var ready = _pending.Where(p => p.Parsing!.IsCompleted && (p.ActivateWhenLoaded || p.Parsing.IsFaulted))
            .OrderByDescending(p => p.Priority).ThenBy(p => p.Sequence).ToList();
        foreach (var op in _pending)
            if (op.Parsing!.IsCompleted && !op.ActivateWhenLoaded) op.SetProgress(0.9f);
        foreach (var op in ready)
        {
            _pending.Remove(op);
            try
            {
                op.Finish(Activate(op.Parsing!.GetAwaiter().GetResult(), op.SceneName, op.Mode), null);
            }
            catch (Exception e)
            {
                // A source that fails to read is as much a failed load as a broken file; the frame goes on.
                var message = e is SceneLoadException ? e.Message : $"scene '{op.SceneName}': {e.GetType().Name}: {e.Message}";
                Log.Error($"scene load failed: {message}");
                op.Finish(null, message);
            }
        }
    }

    private string ReadText(string scenePath) => ReadText(scenePath, _sources);

    private static string ReadText(string scenePath, IEnumerable<ISceneSource> sources)
    {
        foreach (var source in sources)
        {
            string json;
            try
            {
                if (!source.TryRead(scenePath, out json)) continue;
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                throw new SceneLoadException(scenePath, null, $"could not be read: {e.Message}", e);
            }
            return json;
        }
        throw new SceneLoadException(scenePath, null, "no scene source has this scene");
    }

    private Scene Activate(SceneFile file, string scenePath, LoadMode mode)
    {
        var roots = file.Build(_world);
        if (mode == LoadMode.Single)
        {
            foreach (var scene in _scenes.Where(s => s != _kept).ToArray()) Close(scene);
        }
        var loaded = AddScene(Path.GetFileNameWithoutExtension(scenePath), scenePath);
        if (mode == LoadMode.Single) ActiveScene = loaded;
        foreach (var root in roots) loaded.AddRoot(root);
        foreach (var root in roots) root.RefreshSubtree();
        foreach (var listener in SceneLoaded?.GetInvocationList() ?? [])
        {
            try { ((Action<Scene, LoadMode>)listener)(loaded, mode); }
            catch (Exception e) { Log.Exception(e); }
        }
        return loaded;
    }

    private void Close(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    private Scene AddScene(string name, string path)
    {
        var scene = new Scene(_world, name, path);
        _scenes.Add(scene);
        return scene;
    }
}
