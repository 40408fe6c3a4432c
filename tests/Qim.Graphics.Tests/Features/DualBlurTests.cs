/*
 * Tests a blur that copies the camera picture down a chain of shrinking targets and back up again.
 * Each test adds the feature to a FeatureScene, renders a frame and reads the recorded commands,
 * from which it checks target sizes, blit order and releases. Settings for levels and shrinking
 * are given before Add; the offset and the material are also changed between frames to show that
 * the next frame picks them up.
 */
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class DualBlurTests
{
    [Fact]
    public void With_the_defaults_on_a_1920x1080_screen_the_pyramid_is_120x67_then_60x33_and_up0_is_left_to_the_camera()
    {
        using var scene = new FeatureScene(1920, 1080);
        var blur = scene.Add(new DualBlur());
        scene.Frame();
        // The first level is the screen divided by 16, 1920 / 16 = 120 and 1080 / 16 = 67 rounded
        // down, and the next is half of that, 60x33. The smallest level is blitted straight up
        // into _BlurMipUp0, so _BlurMipUp1 is taken and released without being drawn to.
        Assert.Equal([
            "SetGlobalFloat _Offset 2.5",
            "GetTemporary _BlurMipDown0 120x67", "GetTemporary _BlurMipUp0 120x67",
            "Blit CameraColor -> _BlurMipDown0 pass 0",
            "GetTemporary _BlurMipDown1 60x33", "GetTemporary _BlurMipUp1 60x33",
            "Blit _BlurMipDown0 -> _BlurMipDown1 pass 0",
            "Blit _BlurMipDown1 -> _BlurMipUp0 pass 1",
            "Blit _BlurMipUp0 -> CameraColor pass 1",
            "ReleaseTemporary _BlurMipDown0", "ReleaseTemporary _BlurMipDown1", "ReleaseTemporary _BlurMipUp1",
            "ReleaseTemporary _BlurMipUp0",
        ], scene.Commands());
        // The last command, the release of _BlurMipUp0, comes from the end-of-camera step. That
        // target is the source of the final blit, so the pass does not release it itself.
        Assert.Equal("end of camera", scene.Device.PipelineCommands().Last().Name);
        Assert.Equal(PassEvent.AfterTransparents, blur.m_ScriptablePass!.Event);
        Assert.Contains(scene.Pipeline.Profile.Samples, s => s.Name == "DualBlurPass" && s.Depth == 1);
        // The blur's targets carry no depth and filter bilinearly.
        Assert.All(scene.Device.LastFrame.Where(c => c.Kind == RecordedCommandKind.Blit && c.Source!.Name.StartsWith("_BlurMip")),
            c => Assert.Equal((0, TextureFilter.Bilinear), (c.Source!.Descriptor.DepthBits, c.Source.Descriptor.Filter)));
    }

    [Fact]
    public void With_one_level_the_picture_goes_down_once_and_straight_back_and_down0_is_left_to_the_camera()
    {
        using var scene = new FeatureScene(1920, 1080);
        scene.Add(new DualBlur { m_settings = { Iteration = 1 } });
        scene.Frame();
        // With a single level, _BlurMipDown0 is the source of the final blit and is therefore the
        // target released last. _BlurMipUp0 is never drawn to.
        Assert.Equal([
            "SetGlobalFloat _Offset 2.5",
            "GetTemporary _BlurMipDown0 120x67", "GetTemporary _BlurMipUp0 120x67",
            "Blit CameraColor -> _BlurMipDown0 pass 0",
            "Blit _BlurMipDown0 -> CameraColor pass 1",
            "ReleaseTemporary _BlurMipUp0",
            "ReleaseTemporary _BlurMipDown0",
        ], scene.Commands());
    }

    [Theory]
    // screen, Downsample, Iteration -> level sizes
    [InlineData(1920, 1080, 4, 16, 16, "120x67 60x33 30x16 15x8 7x4 3x2 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1")]
    [InlineData(40, 20, 4, 3, 3, "2x1 1x1 1x1")]
    [InlineData(40, 20, 8, 2, 2, "1x1 1x1")]
    // Out of range: clamped to 1..16 levels, a negative shift counts as none, a huge one leaves 1 pixel.
    [InlineData(64, 32, 1, 0, 1, "32x16")]
    [InlineData(64, 32, 1, -5, 1, "32x16")]
    [InlineData(64, 32, 2, 40, 16, "16x8 8x4 4x2 2x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1 1x1")]
    [InlineData(64, 32, -3, 1, 1, "64x32")]
    [InlineData(64, 32, 70, 1, 1, "1x1")]
    public void Each_level_halves_down_to_one_pixel_and_bad_settings_are_clamped(int width, int height, int downsample, int iteration, int levels, string sizes)
    {
        // Downsample works as a right shift and each side stays at least 1: 40x20 shifted by 4 is
        // 2x1, then 1x1 from there on. For -3, a plain C# shift would use the low five bits, 29,
        // and end at 1x1; the expected 64x32 shows that negative values are cut to zero first.
        using var scene = new FeatureScene(width, height);
        scene.Add(new DualBlur { m_settings = { Downsample = downsample, Iteration = iteration } });
        scene.Frame();
        // Counts only the down targets, as one is taken for each level; the up targets would
        // double the list.
        var downs = scene.Device.PipelineCommands().Where(c => c.Kind == RenderCommandKind.GetTemporary && ShaderIds.NameOf(c.PropertyId).StartsWith("_BlurMipDown"))
            .Select(c => $"{c.Descriptor.Width}x{c.Descriptor.Height}").ToList();
        Assert.Equal(levels, downs.Count);
        Assert.Equal(sizes, string.Join(' ', downs));
        Assert.Empty(scene.Pipeline.Targets.Held);
    }

    [Fact]
    public void A_missing_or_destroyed_material_is_replaced_by_one_of_the_blur_shader_that_stays_and_offset_changes_apply_next_frame()
    {
        using var scene = new FeatureScene();
        var blur = scene.Add(new DualBlur());
        scene.Frame();
        // The settings started without a material, and the feature stores the one it made there.
        // Finding the same object after the next frame shows that it is not made anew for each
        // frame.
        var made = blur.m_settings.BlurMaterial;
        Assert.Equal(DualBlur.ShaderName, made!.Shader.Name);
        blur.m_settings.Offset = 4f;
        scene.Frame();
        Assert.Same(made, blur.m_settings.BlurMaterial);
        Assert.Equal("SetGlobalFloat _Offset 4", scene.Commands()[0]);

        // Nothing here resets the setting, so the feature has to notice by itself that the
        // material it refers to has been destroyed.
        made.Destroy();
        scene.Frame();
        Assert.NotSame(made, blur.m_settings.BlurMaterial);
        Assert.All(scene.Device.LastFrame.Where(c => c.Kind == RecordedCommandKind.Blit && c.Material!.Shader.Name == DualBlur.ShaderName),
            c => Assert.Same(blur.m_settings.BlurMaterial, c.Material));
    }
}
