using Qim.Engine.Desktop;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Rendering;

namespace Qim.Graphics.Tests.Window;

/// <summary>
/// Runs a small scene in the real window (an X display is needed: Xvfb will do) and keeps the pixels of chosen
/// frames, rows from the top. Objects are flat boxes facing a camera at z = -5 with a 60° view, so at z = 0 one
/// unit is 720 / (2 · 5 · tan 30°) ≈ 124.7 pixels and the screen centre is (640, 360).
/// </summary>
internal sealed class WindowStage : IDisposable
{
    public const float PixelsPerUnit = 720f / (2f * 5f * 0.57735026f);

    private readonly Dictionary<int, Texture> _shots = [];

    public WindowStage()
    {
        DisplayHold.Ensure();
        World = new World();
        GraphicsShaderSource.AddTo(World);
        var node = new Node("cam", World.Scenes.ActiveScene);
        node.Transform.LocalPosition = new Vec3(0f, 0f, -5f);
        Camera = node.AddComponent<Camera>();
        Camera.BackgroundColor = new Color4(0.1f, 0.1f, 0.1f);
    }

    public World World { get; }

    public Camera Camera { get; }

    public RenderPipeline Pipeline => RenderSystem.Of(World).Pipeline;

    /// <summary>
    /// A flat box of the given size (world units) centred at (x, y, z), in one colour or with a texture; with
    /// <paramref name="singleFace"/> a quad facing the camera instead, which covers its pixels once, not twice.
    /// </summary>
    public MeshRenderer Box(string name, float x, float y, float z, float width, float height, Color4 color, int layer = 0, Texture? texture = null, bool singleFace = false)
    {
        var node = new Node(name, World.Scenes.ActiveScene);
        node.Layer = layer;
        node.Transform.LocalPosition = new Vec3(x, y, z);
        if (singleFace)
        {
            node.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            node.Transform.LocalScale = new Vec3(width, 1f, height);
        }
        else node.Transform.LocalScale = new Vec3(width, height, 0.01f);
        node.AddComponent<MeshFilter>().Mesh = singleFace ? MeshShapes.Quad() : MeshShapes.Cube();
        var renderer = node.AddComponent<MeshRenderer>();
        var shader = ShaderLibrary.Of(World).Find(texture is null ? BuiltinShaderSource.UnlitColor : BuiltinShaderSource.UnlitTexture);
        renderer.SharedMaterial = new Material(shader) { Name = name, Color = color, Texture = texture };
        return renderer;
    }

    /// <summary>Runs <paramref name="frames"/> frames; <paramref name="beforeFrame"/> runs before each (frame numbers from 1), and the listed frames' pixels are kept.</summary>
    public void Run(int frames, Action<int>? beforeFrame = null, params int[] keep)
    {
        var frame = 0;
        RenderSystem.Of(World).FrameDrawn += device =>
        {
            if (keep.Contains(frame)) _shots[frame] = device.ReadPixels();
        };
        World.AddFrameHook(Engine.Frames.FramePhase.Frame, () =>
        {
            frame++;
            beforeFrame?.Invoke(frame);
        });
        var code = new DesktopRunner(new DesktopOptions { FrameLimit = frames, TargetFps = 0, Resizable = false }).Run(World);
        Assert.Equal(0, code);
    }

    public Texture Shot(int frame) => _shots.TryGetValue(frame, out var t) ? t : throw new InvalidOperationException($"frame {frame} was not kept");

    public static (int R, int G, int B) Rgb(Texture shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));
    }

    public static int ScreenX(float x) => (int)MathF.Round(640f + x * PixelsPerUnit);

    public static int ScreenY(float y) => (int)MathF.Round(360f - y * PixelsPerUnit);

    public void Dispose() => World.Dispose();
}
