/*
 * Renders a fixed test picture on a thin cube in front of a camera and reports what the run
 * produced. Each Run builds its own world and window, adds the optional feature, hooks the frame
 * event and only then starts the runner, so counting begins with the first frame. The picture is
 * the only state shared between runs: it is painted once, on first use.
 */
using Qim.Engine.Desktop;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Rendering;

namespace Qim.Bench.Graphics;

/// <summary>
/// A 1280×720 window filled by one picture (coloured discs, stripes, a checkerboard, gradients and fine lines),
/// drawn for a number of frames with one renderer feature, uncapped. Optionally keeps the last frame's pixels and
/// times the profiling scopes on the GPU.
/// </summary>
internal static class BlurStage
{
    /// <summary>
    /// GpuMilliseconds holds totals by scope, so divide by GpuCounts for the time per frame.
    /// LastFrame is null unless keepLast was set.
    /// </summary>
    public sealed record Result(int Frames, Texture? LastFrame, IReadOnlyDictionary<string, double> GpuMilliseconds, IReadOnlyDictionary<string, int> GpuCounts);

    private static readonly Lazy<Texture> s_picture = new(Picture);

    public static Result Run(RendererFeature? feature, int frames, bool keepLast = false, bool measureGpu = false)
    {
        using var world = new World();
        GraphicsShaderSource.AddTo(world);
        var cameraNode = new Node("cam", world.Scenes.ActiveScene);
        cameraNode.Transform.LocalPosition = new Vec3(0f, 0f, -5f);
        cameraNode.AddComponent<Camera>();
        var board = new Node("picture", world.Scenes.ActiveScene);
        board.Transform.LocalScale = new Vec3(10.4f, 5.9f, 0.01f);
        board.AddComponent<MeshFilter>().Mesh = MeshShapes.Cube();
        board.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Of(world).Find(BuiltinShaderSource.UnlitTexture)) { Texture = s_picture.Value };
        if (feature is not null) RenderSystem.Of(world).Pipeline.AddFeature(feature);
        Texture? last = null;
        // Set by the start callback below and read by the frame handler. It stays null when the
        // device is not a GlDevice, and both dictionaries then come back empty.
        GlDevice? gl = null;
        var drawn = 0;
        RenderSystem.Of(world).FrameDrawn += device =>
        {
            drawn++;
            if (keepLast && drawn == frames) last = device.ReadPixels();
            // The first frames upload and compile: leave them out of the GPU times.
            if (drawn == 3) gl?.ResetGpuTimes();
        };
        // The fixed window size gives pictures kept from different runs equal dimensions, which
        // MeanSquaredError and Ssim require.
        var runner = new DesktopRunner(new DesktopOptions { FrameLimit = frames, TargetFps = 0, Resizable = false, Width = 1280, Height = 720 });
        var code = runner.Run(world, w =>
        {
            gl = RenderSystem.Of(w).Device as GlDevice;
            if (gl is not null) gl.MeasureGpu = measureGpu;
        });
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        // The dictionaries are copied here because the world is disposed on return.
        return new Result(runner.FramesRun, last,
            gl is null ? new Dictionary<string, double>() : new Dictionary<string, double>(gl.GpuMilliseconds),
            gl is null ? new Dictionary<string, int>() : new Dictionary<string, int>(gl.GpuSampleCounts));
    }

    private static Texture Picture()
    {
        const int w = 1280, h = 720;
        var texture = new Texture(w, h) { Filter = TextureFilter.Bilinear };
        var pixels = texture.Pixels;
        (float X, float Y, float R, Color4 C)[] discs =
        [
            (250f, 200f, 120f, new Color4(0.9f, 0.3f, 0.3f)), (700f, 420f, 180f, new Color4(0.2f, 0.5f, 0.95f)),
            (1050f, 180f, 90f, new Color4(0.95f, 0.85f, 0.3f)), (420f, 560f, 70f, new Color4(0.3f, 0.85f, 0.5f)),
        ];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Later layers overwrite earlier ones: gradient, stripes, checkerboard, lines,
                // discs. At (0, 650) the stripe test passes, but x % 64 == 0 then makes the pixel
                // dark.
                var c = new Color4(x / (float)w * 0.6f + 0.2f, y / (float)h * 0.5f + 0.2f, 0.45f);
                if (x / 40 % 2 == 0 && y > 600) c = new Color4(0.95f, 0.95f, 0.95f);
                if (x > 900 && y > 300 && y < 560 && ((x / 16) + (y / 16)) % 2 == 0) c = new Color4(0.05f, 0.05f, 0.08f);
                if (x % 64 == 0 || y % 90 == 0) c = new Color4(0.1f, 0.1f, 0.1f);
                foreach (var d in discs)
                    if ((x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y) < d.R * d.R) c = d.C;
                var i = (y * w + x) * 4;
                // The cast truncates: 0.95 * 255 = 242.25 is stored as 242.
                pixels[i] = (byte)(c.R * 255f);
                pixels[i + 1] = (byte)(c.G * 255f);
                pixels[i + 2] = (byte)(c.B * 255f);
                pixels[i + 3] = 255;
            }
        texture.MarkChanged();
        return texture;
    }
}
