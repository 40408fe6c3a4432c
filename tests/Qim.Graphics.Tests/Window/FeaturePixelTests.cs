/*
 * Draws small scenes in a real window through WindowStage with one rendering feature added, and
 * checks pixels of the kept frames. Each test places its boxes and adds its feature before Run,
 * then reads back with Shot the frames it listed; a callback given to Run can change the feature
 * between frames. ScreenX and ScreenY turn world positions at z = 0 into pixel positions, so the
 * expected edges follow from the box sizes.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using static Qim.Graphics.Tests.Window.WindowStage;

namespace Qim.Graphics.Tests.Window;

/// <summary>Real frames of each feature in the window, checked pixel by pixel.</summary>
public sealed class FeaturePixelTests
{
    /// <summary>
    /// Returns the mean of the squares minus the square of the mean, with colour channels from 0 to
    /// 1. An even mix of black and white gives 0.5 - 0.25 = 0.25, the highest possible value, and a
    /// flat colour gives 0. The size must be above zero, or the division by n yields NaN.
    /// </summary>
    private static double LumaVariance(Texture shot, int x0, int y0, int size)
    {
        double sum = 0, squares = 0;
        var n = 0;
        for (var y = y0; y < y0 + size; y++)
            for (var x = x0; x < x0 + size; x++)
            {
                var c = shot.GetPixel(x, y);
                double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                sum += l;
                squares += l * l;
                n++;
            }
        var mean = sum / n;
        return squares / n - mean * mean;
    }

    /// <summary>
    /// The cell is the side of one square in texels, so 256 and 8 give 32 squares each way. Point
    /// filtering keeps the edges hard when the texture is magnified, which leaves the blur as the
    /// source of grey.
    /// </summary>
    private static Texture Checkerboard(int size, int cell)
    {
        var texture = new Texture(size, size) { Filter = TextureFilter.Point };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? Color4.White : Color4.Black);
        return texture;
    }

    [Fact]
    public void The_dual_blur_lowers_the_variance_of_a_checkerboard()
    {
        using var stage = new WindowStage();
        // At about 124.7 pixels per unit the board covers some 1496 by 873 pixels, more than the
        // 1280 by 720 view, so no background enters the sampled square.
        stage.Box("board", 0f, 0f, 0f, 12f, 7f, Color4.White, texture: Checkerboard(256, 8));
        var blur = new DualBlur { IsActive = false };
        stage.Pipeline.AddFeature(blur);
        // The blur is off for frames 1 to 3 and on from frame 4, so frames 2 and 5 show the same
        // scene without and with it.
        stage.Run(6, frame => blur.IsActive = frame >= 4, 2, 5);

        var sharp = LumaVariance(stage.Shot(2), 540, 260, 200);
        var blurred = LumaVariance(stage.Shot(5), 540, 260, 200);
        Assert.True(sharp > 0.2, $"the checkerboard's variance is only {sharp:F4}");
        Assert.True(blurred < sharp * 0.1, $"blurred variance {blurred:F4} against {sharp:F4} unblurred");
        // Blurring keeps the average brightness.
        var mean = stage.Shot(5).GetPixel(640, 360);
        Assert.InRange(mean.R, 0.3f, 0.7f);
    }

    [Fact]
    public void The_overdraw_view_is_black_where_nothing_is_drawn_and_steps_once_per_overlapping_layer()
    {
        using var stage = new WindowStage();
        // Three overlapping quads: x in [-3,-1], [-2,0] and [-1.3,1.3] (height 2), so 1, 2 and 3 layers deep
        // at x = -2.8, -1.5 and -1.15.
        stage.Box("a", -2f, 0f, 0f, 2f, 2f, Color4.White, singleFace: true);
        stage.Box("b", -1f, 0f, 0f, 2f, 2f, Color4.White, singleFace: true);
        stage.Box("c", 0f, 0f, 0f, 2.6f, 2f, Color4.White, singleFace: true);
        // The quads share z = 0 and still count separately because the heat pass has no depth
        // test. It does not cull either, so a box would add its back face as a second layer.
        stage.Pipeline.AddFeature(new OverDraw());
        stage.Run(3, null, 3);

        var shot = stage.Shot(3);
        var outside = Rgb(shot, 640, 100);
        var one = Rgb(shot, ScreenX(-2.8f), 360).R;
        var two = Rgb(shot, ScreenX(-1.5f), 360).R;
        var three = Rgb(shot, ScreenX(-1.15f), 360).R;
        // Row 100 is about 2.1 units above the centre, clear of quads that reach 1 unit up. The
        // stage's grey background must have turned black there too.
        Assert.Equal((0, 0, 0), outside);
        Assert.InRange(one, 58, 70);
        // Deeper stacks are measured against the single layer, with slack for rounding: if one
        // layer reads 64, two must read 124 to 132 and three 186 to 198.
        Assert.InRange(two, 2 * one - 4, 2 * one + 4);
        Assert.InRange(three, 3 * one - 6, 3 * one + 6);
    }

    [Fact]
    public void The_collider_modes_stencil_keeps_the_overlap_in_the_on_colour()
    {
        using var stage = new WindowStage();
        // Seen through everything (depth always, no write), the off group drawn second would cover the overlap
        // without the stencil; with it, the on group marks its pixels first and keeps them.
        stage.Box("on", -0.75f, 0f, 0.5f, 2f, 2f, Color4.White, layer: 3);
        // The boxes overlap around x = 0, and the off box is the nearer one, so depth order would
        // not give the overlap to the on box either.
        stage.Box("off", 0.75f, 0f, 0f, 2f, 2f, Color4.White, layer: 4);
        var on = new Material(Engine.Rendering.Shader.Find(ColliderModeMaterials.ShaderName)) { Color = new Color4(0f, 1f, 0f, 1f) };
        var off = new Material(Engine.Rendering.Shader.Find(ColliderModeMaterials.ShaderName)) { Color = new Color4(1f, 0f, 1f, 1f) };
        var feature = new ColliderModeFeature
        {
            settings =
            {
                onFilterSettings = { LayerMask = 1 << 3 },
                offFilterSettings = { LayerMask = 1 << 4 },
                onOverrideMaterial = on,
                offOverrideMaterial = off,
                overrideDepthState = true,
                depthCompareFunction = CompareFunction.Always,
                enableWrite = false,
                stencilSettings = new StencilSettings { overrideStencilState = true, stencilReference = 1, stencilCompareFunction = CompareFunction.NotEqual, passOperation = StencilOp.Replace },
            },
        };
        stage.Pipeline.AddFeature(feature);
        stage.Run(4, frame =>
        {
            if (frame != 3) return;
            // The switch comes just before frame 3, after frame 2 was kept, and Recreate follows
            // the edit so that it works from the new value.
            feature.settings.stencilSettings.overrideStencilState = false;
            stage.Pipeline.Recreate(feature);
        }, 2, 4);

        var withStencil = stage.Shot(2);
        Assert.Equal((0, 255, 0), Rgb(withStencil, ScreenX(0f), 360));
        Assert.Equal((0, 255, 0), Rgb(withStencil, ScreenX(-1.5f), 360));
        Assert.Equal((255, 0, 255), Rgb(withStencil, ScreenX(1.5f), 360));
        // Without it the off box, drawn second, covers the overlap.
        Assert.Equal((255, 0, 255), Rgb(stage.Shot(4), ScreenX(0f), 360));
    }

    [Fact]
    public void The_outline_tints_only_the_pixels_just_outside_the_filtered_object()
    {
        using var stage = new WindowStage();
        stage.Box("avatar", 0f, 0f, 0f, 2f, 2f, new Color4(0.2f, 0.4f, 0.9f), layer: 9);
        stage.Box("prop", -3.5f, 0f, 0f, 1f, 1f, new Color4(0.2f, 0.4f, 0.9f));
        var outline = new AvatarIconOutline
        {
            settings =
            {
                filterSettings = { LayerMask = 1 << 9 },
                overrideMaterialPassIndexList = [0],
                OutlineColor = new Color4(1f, 0f, 0f, 1f),
            },
        };
        stage.Pipeline.AddFeature(outline);
        stage.Run(3, null, 3);

        var shot = stage.Shot(3);
        int right = ScreenX(1f), top = ScreenY(1f);
        var inside = Rgb(shot, 640, 360);
        // 0.2, 0.4 and 0.9 times 255 are 51, 102 and 229.5, read back as 230: the object's own
        // colour without any tint.
        Assert.Equal((51, 102, 230), inside);
        // The edges fall at column 765 and row 235, so the samples lie at column 763 inside, 767
        // and row 233 just outside, and 795 in the background, whose 0.1 grey reads as 26.
        Assert.Equal(inside, Rgb(shot, right - 2, 360));
        // Just outside the edge: red; well away from it: the background.
        Assert.True(Rgb(shot, right + 2, 360).R > 150, $"right of the edge: {Rgb(shot, right + 2, 360)}");
        Assert.True(Rgb(shot, 640, top - 2).R > 150, $"above the edge: {Rgb(shot, 640, top - 2)}");
        Assert.Equal((26, 26, 26), Rgb(shot, right + 30, 360));
        // The object outside the filter gets no outline.
        Assert.Equal((26, 26, 26), Rgb(shot, ScreenX(-3f) + 3, 360));
    }
}
