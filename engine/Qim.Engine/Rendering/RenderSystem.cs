using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>
/// The drawing of one world, run at <see cref="FramePhase.Render"/>: for each enabled camera by ascending depth
/// (then in the order they were enabled) <see cref="CameraRenderer"/> culls and draws the renderers, then the UI is
/// drawn over everything. Nothing is drawn until a <see cref="Device"/> is set.
/// Global shader values set every frame: <c>qim_Time</c>, <c>qim_LightDirection</c>, <c>qim_LightColor</c>
/// (colour times intensity) and <c>qim_AmbientColor</c>.
/// </summary>
public sealed class RenderSystem
{
    // Enable serials are unique, so this order is total and an unstable sort keeps it.
    private static readonly Comparer<Camera> s_drawOrder = Comparer<Camera>.Create(static (a, b) =>
    {
        var byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.EnableSerial.CompareTo(b.EnableSerial);
    });

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _drawn = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private IGraphicsDevice? _device;
    private int _cameraSerial;

    private RenderSystem(World world)
    {
        _world = world;
        Pipeline = new RenderPipeline(Globals, CameraRenderer, ShaderLibrary.Of(world));
        world.AddFrameHook(FramePhase.Render, Render);
    }

    public static RenderSystem Of(World world) => world.GetOrAddService(static w => new RenderSystem(w));

    /// <summary>The device frames are drawn with; setting it also gives the UI the device's text measurer.</summary>
    public IGraphicsDevice? Device
    {
        get => _device;
        set
        {
            _device = value;
            if (value is not null) UiSystem.Of(_world).TextMeasurer = value.TextMeasurer;
        }
    }

    /// <summary>Light every lit object gets from all around.</summary>
    public Color4 AmbientColor { get; set; } = new(0.28f, 0.30f, 0.36f);

    /// <summary>Values every draw falls back to for uniforms its material does not set.</summary>
    public ShaderProperties Globals { get; } = new();

    public CameraRenderer CameraRenderer { get; } = new();

    /// <summary>The renderer features and the per-camera passes they add.</summary>
    public RenderPipeline Pipeline { get; }

    /// <summary>Raised after the cameras and the UI are drawn and before the device ends the frame (screen captures read pixels here).</summary>
    public event Action<IGraphicsDevice>? FrameDrawn;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The drawn screen's size: the device's, or the input's screen size without one.</summary>
    public Vec2 ScreenSize => _device is { Width: > 0, Height: > 0 } d ? new Vec2(d.Width, d.Height) : InputState.Of(_world).ScreenSize;

    /// <summary>Enabled cameras in drawing order.</summary>
    public IEnumerable<Camera> CamerasInDrawOrder => _cameras.Where(static c => c.IsActiveAndEnabled).Order(s_drawOrder);

    /// <summary>The first camera drawn, or null.</summary>
    public Camera? MainCamera => CamerasInDrawOrder.FirstOrDefault();

    /// <summary>The light that lights the scene: the brightest enabled one (the first of equals).</summary>
    public Light? MainLight
    {
        get
        {
            Light? brightest = null;
            foreach (var light in _lights)
                if (light.IsActiveAndEnabled && (brightest is null || light.Intensity.CompareTo(brightest.Intensity) > 0)) brightest = light;
            return brightest;
        }
    }

    internal int AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
        return ++_cameraSerial;
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddRenderer(Renderer renderer)
    {
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);

    /// <summary>Draws one frame with the device; the frame hook calls it.</summary>
    public void Render()
    {
        if (_device is not { } device) return;
        device.BeginFrame();
        Pipeline.BeginFrame(_world.Time.FrameCount, device);
        try
        {
            UpdateGlobals();
            device.SetGlobals(Globals);
            // Filled in place each frame: drawing must not allocate a fresh camera list per frame.
            _drawn.Clear();
            foreach (var camera in _cameras)
                if (camera.IsActiveAndEnabled) _drawn.Add(camera);
            _drawn.Sort(s_drawOrder);
            if (_drawn.Count == 0)
            {
                // Without a camera the screen still has to be wiped, or the last frame's picture stays under the UI.
                device.SetCamera(new CameraView("", Mat4.Identity, Mat4.Identity, Vec3.Zero, new PixelRect(0f, 0f, device.Width, device.Height)));
                device.Clear(ClearFlags.All, Color4.Black);
            }
            foreach (var camera in _drawn)
            {
                try { Pipeline.RenderCamera(camera, device, _renderers); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (_world.GetService<UiSystem>() is { } ui) device.DrawUi(ui.BuildDrawList(device.Width, device.Height));
            FrameDrawn?.Invoke(device);
        }
        finally
        {
            Pipeline.EndFrame(device);
            device.EndFrame();
        }
    }

    private void UpdateGlobals()
    {
        Globals.SetFloat("qim_Time", (float)_world.Time.Time);
        Globals.SetColor("qim_AmbientColor", AmbientColor);
        if (MainLight is { } light)
        {
            Globals.SetVector("qim_LightDirection", new Vec4(light.Direction, 0f));
            Globals.SetColor("qim_LightColor", light.Color * light.Intensity);
        }
        else
        {
            Globals.SetVector("qim_LightDirection", new Vec4(0f, -1f, 0f, 0f));
            Globals.SetColor("qim_LightColor", Color4.Black);
        }
    }
}
