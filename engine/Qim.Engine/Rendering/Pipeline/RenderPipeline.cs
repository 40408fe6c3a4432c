using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// Draws each camera with the world's renderer features. Every frame, for each camera, each active feature's
/// pre-cull and pass-adding hooks run; with no pass queued the camera is drawn straight to the window as it always
/// was. With passes it draws into its off-screen target: clear, cull, then the passes by event, with the camera's
/// opaque objects drawn before the first pass at <see cref="PassEvent.AfterOpaques"/> or later and its transparent
/// ones before the first at <see cref="PassEvent.AfterTransparents"/> or later; then the passes' cleanup, the
/// temporary targets still held are given back, and the picture is shown on the window in the camera's viewport.
/// A failing hook or pass is logged and the frame goes on.
/// </summary>
public sealed class RenderPipeline
{
    /// <summary>The shader of the copy that shows a camera's picture on the window (pass 0 replaces, pass 1 blends premultiplied).</summary>
    public const string BlitShader = "QIM/Internal/Blit";

    private readonly List<RendererFeature> _features = [];
    private readonly Dictionary<Camera, CameraPipeline> _renderers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _culled = [];
    private readonly List<int> _passOrder = [];
    private readonly ShaderLibrary _shaders;
    private readonly RenderContext _context;
    private Material? _blit;
    private int _frame;
    private readonly List<WatchedAsset> _watched = [];
    private long _nextWatch;

    private sealed class WatchedAsset(FeatureAsset asset, string path, DateTime written)
    {
        public FeatureAsset Asset { get; } = asset;
        public string Path { get; } = path;
        public DateTime Written { get; set; } = written;
    }

    /// <summary>How often files of feature assets are checked for changes.</summary>
    public static TimeSpan AssetCheckInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    internal RenderPipeline(ShaderProperties globals, CameraRenderer cameraRenderer, ShaderLibrary shaders)
    {
        Globals = globals;
        CameraRenderer = cameraRenderer;
        _shaders = shaders;
        _context = new RenderContext(this);
    }

    public IReadOnlyList<RendererFeature> Features => _features;

    public CommandBufferPool Buffers { get; } = new();

    public RenderTargetPool Targets { get; } = new();

    /// <summary>The profiling scopes of the frame drawn last (of the frame being drawn, during it).</summary>
    public FrameProfile Profile { get; } = new();

    internal ShaderProperties Globals { get; }

    internal CameraRenderer CameraRenderer { get; }

    /// <summary>Adds a feature and runs its creation hook (a failure there is logged; the feature stays).</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (_features.Contains(feature)) return;
        _features.Add(feature);
        Recreate(feature);
    }

    public bool RemoveFeature(RendererFeature feature)
    {
        _watched.RemoveAll(w => ReferenceEquals(w.Asset.Feature, feature));
        return _features.Remove(feature);
    }

    /// <summary>
    /// Reads a feature asset file, adds its feature and keeps watching the file: when it is written again the new
    /// settings are applied and the creation hook runs again. Throws <see cref="FormatException"/> or an I/O error
    /// naming the file when it cannot be read the first time; later bad edits are logged and change nothing.
    /// </summary>
    public FeatureAsset LoadFeatureFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var asset = FeatureAsset.Read(File.ReadAllText(full), System.IO.Path.GetFileNameWithoutExtension(full), _shaders);
        _watched.Add(new WatchedAsset(asset, full, File.GetLastWriteTimeUtc(full)));
        AddFeature(asset.Feature);
        return asset;
    }

    /// <summary>Applies every watched asset file written since it was read; returns how many were reloaded.</summary>
    public int ReloadChangedAssets()
    {
        var reloaded = 0;
        foreach (var watched in _watched)
        {
            DateTime written;
            string text;
            try
            {
                written = File.GetLastWriteTimeUtc(watched.Path);
                if (written == watched.Written) continue;
                text = File.ReadAllText(watched.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Render] feature asset {watched.Path}: {e.Message}");
                continue;
            }
            watched.Written = written;
            if (!watched.Asset.TryApply(text, out var error))
            {
                Log.Error($"[Render] {error}; keeping the settings it had");
                continue;
            }
            Recreate(watched.Asset.Feature);
            reloaded++;
        }
        return reloaded;
    }

    /// <summary>Runs a feature's creation hook again, as when its settings were loaded anew.</summary>
    public void Recreate(RendererFeature feature)
    {
        try { feature.Create(); }
        catch (Exception e) { Log.Error($"[Render] creating feature '{feature.Name}' failed: {e}"); }
    }

    /// <summary>The renderer of a camera, made on first use.</summary>
    public CameraPipeline RendererOf(Camera camera)
    {
        if (!_renderers.TryGetValue(camera, out var renderer)) _renderers[camera] = renderer = new CameraPipeline(camera);
        return renderer;
    }

    internal void BeginFrame(int frame, IGraphicsDevice device)
    {
        _frame = frame;
        Profile.Reset(frame, device);
        if (_watched.Count == 0 || System.Diagnostics.Stopwatch.GetTimestamp() < _nextWatch) return;
        _nextWatch = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(AssetCheckInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        ReloadChangedAssets();
    }

    internal void EndFrame(IGraphicsDevice device)
    {
        Targets.EndFrame(device.FreeRenderTarget);
        // Cameras gone since: let go of their off-screen targets.
        List<Camera>? gone = null;
        foreach (var (camera, renderer) in _renderers)
            if (!camera.IsActiveAndEnabled) (gone ??= []).Add(camera);
        if (gone is null) return;
        foreach (var camera in gone)
        {
            if (_renderers.Remove(camera, out var renderer) && renderer.Target is { } target) device.FreeRenderTarget(target);
        }
    }

    internal void RenderCamera(Camera camera, IGraphicsDevice device, IReadOnlyList<Renderer> renderers)
    {
        var renderer = RendererOf(camera);
        var view = camera.View;
        var descriptor = new RenderTargetDescriptor(Math.Max(1, (int)MathF.Round(view.Viewport.Width)), Math.Max(1, (int)MathF.Round(view.Viewport.Height)), 24);
        var data = new RenderingData(camera, view, descriptor, device.Width, device.Height, _frame);
        renderer.QueueList.Clear();
        foreach (var feature in _features)
        {
            if (!feature.IsActive) continue;
            try
            {
                feature.OnCameraPreCull(renderer, data);
                feature.AddRenderPasses(renderer, data);
            }
            catch (Exception e) { Log.Error($"[Render] feature '{feature.Name}' failed to add its passes for camera '{camera.Node.Name}': {e}"); }
        }
        if (renderer.Queue.Count == 0)
        {
            // Nothing to run: the direct path, no target, no copy.
            CameraRenderer.Render(camera, device, renderers);
            return;
        }
        Profile.Begin(camera.Node.Name, camera.Node.Name);
        try { RenderWithPasses(renderer, device, renderers, data); }
        finally
        {
            renderer.QueueList.Clear();
            Profile.CloseTo(0);
        }
    }

    private void RenderWithPasses(CameraPipeline renderer, IGraphicsDevice device, IReadOnlyList<Renderer> renderers, in RenderingData data)
    {
        var camera = renderer.Camera;
        if (renderer.Target is { } old && old.Descriptor != data.CameraTarget)
        {
            device.FreeRenderTarget(old);
            renderer.Target = null;
        }
        var target = renderer.Target ??= new RenderTarget(data.CameraTarget, camera.Node.Name + " picture");
        _culled.Clear();
        CameraRenderer.CullInto(camera, renderers, _culled);
        _context.Begin(device, data, _culled, target);
        try
        {
            _context.BindCameraTarget();
            switch (camera.ClearMode)
            {
                case CameraClearMode.Color:
                    device.Clear(ClearFlags.All, camera.BackgroundColor);
                    break;
                default:
                    // Shown over the cameras drawn before with premultiplied blending, so what it leaves empty stays theirs.
                    device.Clear(ClearFlags.All, new Color4(0f, 0f, 0f, 0f));
                    break;
            }
            var queue = renderer.QueueList;
            OrderByEvent(queue);
            var opaquesDrawn = false;
            var transparentsDrawn = false;
            foreach (var index in _passOrder)
            {
                var pass = queue[index];
                if (!opaquesDrawn && pass.Event >= PassEvent.AfterOpaques) opaquesDrawn = DrawOwn(DrawFilter.Opaque);
                if (!transparentsDrawn && pass.Event >= PassEvent.AfterTransparents) transparentsDrawn = DrawOwn(DrawFilter.Transparent);
                RunPass(pass, device, data);
            }
            if (!opaquesDrawn) DrawOwn(DrawFilter.Opaque);
            if (!transparentsDrawn) DrawOwn(DrawFilter.Transparent);
            foreach (var index in _passOrder)
            {
                var pass = queue[index];
                var buffer = Buffers.Get("cleanup");
                try
                {
                    pass.OnCameraCleanup(buffer);
                    _context.ExecuteCommandBuffer(buffer);
                }
                catch (Exception e) { Log.Error($"[Render] cleanup of pass '{pass.ProfilingName}' failed: {e}"); }
                finally { Buffers.Release(buffer); }
            }
            foreach (var id in Targets.ReleaseAll())
                device.OnCommand(new RenderCommand(RenderCommandKind.ReleaseTemporary) { PropertyId = id, Name = "end of camera" });
            device.SetRenderTarget(null, null);
            device.SetCamera(data.View);
            device.Blit(target, BlitMaterial, camera.ClearMode == CameraClearMode.Color ? 0 : 1);
        }
        catch
        {
            // Whatever failed, the next camera and the UI must draw to the window again.
            device.SetRenderTarget(null, null);
            throw;
        }
        finally
        {
            _context.End();
            _culled.Clear();
        }
    }

    /// <summary>Fills the pass order by ascending event, queue order among equals (an insertion sort: queues are short, and it does not allocate).</summary>
    private void OrderByEvent(List<RenderPass> queue)
    {
        _passOrder.Clear();
        for (var i = 0; i < queue.Count; i++)
        {
            var at = _passOrder.Count;
            while (at > 0 && queue[_passOrder[at - 1]].Event > queue[i].Event) at--;
            _passOrder.Insert(at, i);
        }
    }

    private bool DrawOwn(DrawFilter filter)
    {
        _context.DrawCameraQueue(filter);
        return true;
    }

    private void RunPass(RenderPass pass, IGraphicsDevice device, in RenderingData data)
    {
        var depth = Profile.OpenCount;
        Profile.Begin(pass.ProfilingName);
        var buffer = Buffers.Get("configure");
        try
        {
            _context.BindCameraTarget();
            pass.Configure(buffer, data.CameraTarget);
            _context.ExecuteCommandBuffer(buffer);
            pass.Execute(_context, data);
        }
        catch (Exception e) { Log.Error($"[Render] pass '{pass.ProfilingName}' of camera '{data.Camera.Node.Name}' failed: {e}"); }
        finally
        {
            Buffers.Release(buffer);
            Profile.CloseTo(depth);
        }
    }

    private Material BlitMaterial => _blit ??= new Material(_shaders.Find(BlitShader)) { Name = "camera picture" };
}
