using Qim.Engine.Frames;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim.Engine.Assets;

/// <summary>
/// The asset-package manager: packages by name with one default package, the shared HTTP side, loaders for the
/// asset kinds the renderer owns, and the main-thread queue through which every background step reports back.
/// <see cref="Update"/> must run once per frame on the main thread (the world's frame hook does this once attached).
/// </summary>
public sealed class AssetManager : IDisposable
{
    private readonly Dictionary<string, AssetPackage> _packages = new(StringComparer.Ordinal);
    private readonly Dictionary<AssetKind, Func<BundleAsset, object>> _loaders = [];
    private readonly Queue<Action> _mainQueue = new();
    private readonly List<PackageDownloader> _downloaders = [];
    private readonly object _gate = new();
    private PackageSceneSource? _sceneSource;

    public AssetManager(AssetManagerSettings? settings = null)
    {
        Settings = settings ?? new AssetManagerSettings();
        CacheRoot = Path.GetFullPath(Settings.CacheRoot ?? Path.Combine(AppEnvironment.PersistentDataPath, "AssetCache"));
        PackedRoot = Path.GetFullPath(Settings.PackedRoot ?? AppEnvironment.PackedAssetsPath);
        Fetcher = new ContentFetcher(Settings);
    }

    public AssetManagerSettings Settings { get; }

    public string CacheRoot { get; }

    public string PackedRoot { get; }

    /// <summary>The package that package-less operations use; null until one is set.</summary>
    public AssetPackage? DefaultPackage { get; private set; }

    internal ContentFetcher Fetcher { get; }

    public AssetPackage? TryGetPackage(string name)
    {
        lock (_gate) return _packages.GetValueOrDefault(name);
    }

    /// <summary>Creates a package; the name must be new and a plain file name.</summary>
    public AssetPackage CreatePackage(string name)
    {
        lock (_gate)
        {
            if (_packages.ContainsKey(name)) throw new InvalidOperationException($"package {name} exists already");
            var package = new AssetPackage(this, name);
            _packages.Add(name, package);
            return package;
        }
    }

    public void SetDefaultPackage(AssetPackage package)
    {
        if (!ReferenceEquals(package.Manager, this)) throw new ArgumentException($"package {package.Name} belongs to another manager", nameof(package));
        DefaultPackage = package;
    }

    private AssetPackage Default => DefaultPackage ?? throw new InvalidOperationException("no default package is set");

    /// <summary>A downloader of the default package's missing files.</summary>
    public PackageDownloader CreateDownloader(int maxParallel, int retries, int? noDataTimeoutSeconds = null) =>
        Default.CreateDownloader(maxParallel, retries, noDataTimeoutSeconds);

    public AssetHandle LoadAsset(string path) => Default.LoadAsset(path);

    public AssetHandle LoadAssetAsync(string path, int priority = 0) => Default.LoadAssetAsync(path, priority);

    /// <summary>Loads a text asset of the default package now; null when it is missing or unreadable.</summary>
    public TextAsset? LoadText(string path) => Default.LoadAsset(path).AssetAs<TextAsset>();

    /// <summary>Loads a shader-variant collection of the default package now; null when it is missing or unreadable.</summary>
    public ShaderVariantCollection? LoadShaderVariants(string path) => Default.LoadAsset(path).AssetAs<ShaderVariantCollection>();

    /// <summary>
    /// Registers what an asset of <paramref name="kind"/> becomes when loaded (a mesh, a texture, a material of the
    /// renderer). Without one, text and scenes load as <see cref="TextAsset"/>, shader variants as
    /// <see cref="ShaderVariantCollection"/>, and the other kinds as <see cref="BundleAsset"/>.
    /// </summary>
    public void RegisterLoader(AssetKind kind, Func<BundleAsset, object> loader)
    {
        lock (_gate) _loaders[kind] = loader;
    }

    internal object MakeAsset(BundleAsset raw)
    {
        Func<BundleAsset, object>? loader;
        lock (_gate) loader = _loaders.GetValueOrDefault(raw.Kind);
        if (loader is not null) return loader(raw);
        var name = Path.GetFileName(raw.Path);
        return raw.Kind switch
        {
            AssetKind.Text or AssetKind.Scene => new TextAsset(name, raw.Bytes),
            AssetKind.ShaderVariants => ShaderVariantCollection.Parse(name, raw.Bytes),
            _ => raw,
        };
    }

    /// <summary>Queues work for the main thread; it runs at the next <see cref="Update"/>.</summary>
    internal void Post(Action action)
    {
        lock (_mainQueue) _mainQueue.Enqueue(action);
    }

    internal void Track(PackageDownloader downloader)
    {
        lock (_downloaders) _downloaders.Add(downloader);
    }

    internal void Untrack(PackageDownloader downloader)
    {
        lock (_downloaders) _downloaders.Remove(downloader);
    }

    /// <summary>Runs on the main thread once per frame: completions and callbacks queued so far, then download progress.</summary>
    public void Update()
    {
        int count;
        lock (_mainQueue) count = _mainQueue.Count;
        for (var i = 0; i < count; i++)
        {
            Action action;
            lock (_mainQueue) action = _mainQueue.Dequeue();
            try { action(); }
            catch (Exception e) { Logging.Log.Exception(e); }
        }
        PackageDownloader[] active;
        lock (_downloaders) active = [.. _downloaders];
        foreach (var downloader in active)
        {
            try { downloader.FlushProgress(); }
            catch (Exception e) { Logging.Log.Exception(e); }
        }
    }

    /// <summary>
    /// For programs without a frame loop (tools, benchmarks, tests): runs <see cref="Update"/> on the calling thread until
    /// <paramref name="operation"/> is done. False when <paramref name="timeout"/> passes or <paramref name="cancel"/> fires first.
    /// </summary>
    public bool RunUntilDone(AsyncOperation operation, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var until = timeout is { } t ? Environment.TickCount64 + (long)t.TotalMilliseconds : long.MaxValue;
        while (!operation.IsDone)
        {
            if (cancel.IsCancellationRequested || Environment.TickCount64 > until) return false;
            Update();
            if (!operation.IsDone) Thread.Sleep(1);
        }
        Update();
        return true;
    }

    /// <summary>The world this manager runs its per-frame update in and serves scenes to; null when not attached.</summary>
    public World? AttachedWorld { get; private set; }

    /// <summary>
    /// Runs <see cref="Update"/> in <paramref name="world"/>'s each-frame phase (before routines, so a routine sees an
    /// operation done in the frame it completed) and adds a scene source reading the default package's scenes.
    /// It is also the world's <see cref="AssetManager"/> service. Attaching to another world detaches from the previous one.
    /// </summary>
    public void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(world, AttachedWorld)) return;
        Detach();
        _sceneSource ??= new PackageSceneSource(this);
        world.AddFrameHook(FramePhase.Frame, Update);
        world.Scenes.AddSource(_sceneSource);
        world.SetService(this);
        AttachedWorld = world;
    }

    public void Detach()
    {
        if (AttachedWorld is not { } world) return;
        world.RemoveFrameHook(FramePhase.Frame, Update);
        if (_sceneSource is not null) world.Scenes.RemoveSource(_sceneSource);
        AttachedWorld = null;
    }

    /// <summary>Loads a scene of the default package into the attached world now; throws <see cref="SceneLoadException"/> when it cannot.</summary>
    public Scene LoadScene(string scenePath, LoadMode mode = LoadMode.Single)
    {
        var world = AttachedWorld ?? throw new InvalidOperationException("the asset manager is not attached to a world");
        return world.Scenes.Load(scenePath, mode);
    }

    /// <summary>Starts loading a scene of the default package into the attached world.</summary>
    public SceneLoadOperation LoadSceneAsync(string scenePath, LoadMode mode = LoadMode.Single, int priority = 0)
    {
        var world = AttachedWorld ?? throw new InvalidOperationException("the asset manager is not attached to a world");
        if (DefaultPackage?.HasAsset(scenePath) != true)
            Logging.Log.Warning($"[{DefaultPackage?.Name}] has no scene {scenePath}; the load will fail");
        return world.Scenes.LoadAsync(scenePath, mode, priority);
    }

    public void Dispose()
    {
        Detach();
        Fetcher.Dispose();
    }
}
