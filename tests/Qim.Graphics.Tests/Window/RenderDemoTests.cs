using Qim.Engine.Desktop;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Rendering;

namespace Qim.Graphics.Tests.Window;

/// <summary>
/// The player's render demo scene in the real window: each feature switched on by its key, and a screenshot of
/// each kept (under the temporary folder's qim-render-demo) and checked against the plain picture.
/// </summary>
public sealed class RenderDemoTests
{
    private static string ScenesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qim.slnx"))) return Path.Combine(dir.FullName, "player", "Qim.Player", "Content", "Scenes");
        throw new DirectoryNotFoundException("the repository root (Qim.slnx) is not above the test's folder");
    }

    private static readonly string s_shots = Path.Combine(Path.GetTempPath(), "qim-render-demo");

    /// <summary>Runs the demo, pressing <paramref name="key"/> (if any) at frame 3, and returns frame 6's pixels.</summary>
    private static Texture Run(Key key, string shotName)
    {
        DisplayHold.Ensure();
        using var world = new World();
        world.Scenes.AddSource(new FolderSceneSource(ScenesFolder()));
        Texture? shot = null;
        var frame = 0;
        world.AddFrameHook(Engine.Frames.FramePhase.Input, () =>
        {
            frame++;
            if (key == Key.None) return;
            if (frame == 3) InputState.Of(world).KeyDown(key);
            if (frame == 4) InputState.Of(world).KeyUp(key);
        });
        RenderSystem.Of(world).FrameDrawn += device =>
        {
            if (frame != 6) return;
            shot = device.ReadPixels();
            Directory.CreateDirectory(s_shots);
            (device as GlDevice)?.SaveScreenshot(Path.Combine(s_shots, shotName + ".png"));
        };
        var code = new DesktopRunner(new DesktopOptions { FrameLimit = 6, TargetFps = 0, Resizable = false }).Run(world, w => w.Scenes.Load("RenderDemo"));
        Assert.Equal(0, code);
        var demo = world.Scenes.ActiveScene.Roots.Select(n => n.GetComponent<RenderFeatureDemo>()).Single(d => d is not null)!;
        Assert.Equal(key == Key.B, demo.Blur);
        Assert.Equal(key == Key.O, demo.Overdraw);
        Assert.Equal(key == Key.C, demo.Colliders);
        Assert.Equal(key == Key.L, demo.Outline);
        return shot ?? throw new InvalidOperationException("frame 6 was not drawn");
    }

    private static double Difference(Texture a, Texture b, int x, int y)
    {
        Color4 p = a.GetPixel(x, y), q = b.GetPixel(x, y);
        return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
    }

    [Fact]
    public void Each_key_switches_its_feature_on_in_the_demo_scene()
    {
        var plain = Run(Key.None, "plain");
        var blur = Run(Key.B, "blur");
        var overdraw = Run(Key.O, "overdraw");
        var colliders = Run(Key.C, "collider-mode");
        var outline = Run(Key.L, "outline");

        // Blur: the hard edges between the backdrop's stripes are gone, the dark sky stays dark.
        Assert.True(LargestStep(plain, 150) > 0.3, $"the stripes' sharpest step is {LargestStep(plain, 150):F3}");
        Assert.True(LargestStep(blur, 150) < 0.05, $"after the blur the sharpest step is {LargestStep(blur, 150):F3}");
        Assert.True(Difference(plain, blur, 60, 120) < 0.05);

        // Overdraw: the empty sky is black, the ground one layer, objects over the ground brighter still.
        Assert.Equal(Color4.Black, Rgba(overdraw, 60, 120));
        var ground = overdraw.GetPixel(640, 560).R;
        Assert.True(ground > 0.15f, $"ground heat {ground:F3}");
        Assert.True(overdraw.GetPixel(640, 330).R > ground + 0.1f, "an object in front of the ground and backdrop shows more heat");

        // Collider mode: the crates are tinted, the sky is not.
        Assert.True(Difference(plain, colliders, 640, 340) > 0.2, "the crate in the middle is not tinted");
        Assert.True(Difference(plain, colliders, 60, 120) < 0.02);

        // Outline: something around the avatar changed, the avatar itself and far-off pixels did not.
        var changed = 0;
        for (var x = 250; x < 540; x++)
            for (var y = 200; y < 460; y += 4)
                if (Difference(plain, outline, x, y) > 0.15) changed++;
        Assert.True(changed > 40, $"only {changed} pixels around the avatar changed");
        Assert.True(Difference(plain, outline, 1200, 120) < 0.02);
    }

    /// <summary>The largest change of red between neighbouring pixels across the backdrop on one row.</summary>
    private static float LargestStep(Texture t, int y)
    {
        var largest = 0f;
        for (var x = 230; x < 1050; x++) largest = MathF.Max(largest, MathF.Abs(t.GetPixel(x + 1, y).R - t.GetPixel(x, y).R));
        return largest;
    }

    private static Color4 Rgba(Texture t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return new Color4(c.R, c.G, c.B, 1f);
    }
}
