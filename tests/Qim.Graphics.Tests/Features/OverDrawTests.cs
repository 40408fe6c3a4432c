/*
 * Tests a feature that draws the filtered objects once more with one override material over a
 * cleared black picture. The first test reads commands and draws from a rendered frame; the others
 * look only at the pass that creation builds from the settings, covering the choice of material,
 * the lowest allowed event and the queue range.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class OverDrawTests
{
    [Fact]
    public void With_the_defaults_every_layer_and_queue_is_drawn_with_the_shader_material_over_black_at_500()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("solid", Vec3.Zero, layer: 4);
        // One cube is opaque and one is in the transparent queue, on layers far apart, so a filter
        // that left out a queue or a layer would lose a draw.
        scene.Scene.Cube("glass", Vec3.Zero, layer: 30, material: scene.Unlit("glass", RenderQueues.Transparent));
        var feature = scene.Add(new OverDraw());
        scene.Frame();

        var pass = feature.overDrawPass!;
        Assert.Equal((PassEvent.AfterTransparents, OverDraw.ShaderName, 0), (pass.Event, pass.overrideMaterial.Shader.Name, pass.overrideMaterialPassIndex));
        // A layer mask of -1 has all bits set, and the range from 0 to int.MaxValue takes in both
        // cubes with one DrawRenderers command.
        Assert.Equal((0, int.MaxValue, -1, false), (pass.Filter.QueueMin, pass.Filter.QueueMax, pass.Filter.LayerMask, pass.Filter.BackToFront));
        Assert.Equal(["Clear All (0, 0, 0, 1)", "BeginSample OverDrawPass", "DrawRenderers layers -1 queues 0..2147483647", "EndSample OverDrawPass"], scene.Commands());
        // The first two draws are the camera's own; then each cube is drawn again with the
        // override material, giving four.
        Assert.Equal([("solid", 0), ("glass", 0), ("overdraw", 0), ("overdraw", 0)], scene.Draws().Select(c => (c.Material!.Name, c.Pass)));
        Assert.Equal(["cam", "OverDrawPass", "OverDrawPass"], scene.Pipeline.Profile.Names);
    }

    [Fact]
    public void A_material_in_the_settings_replaces_the_shader_one_until_it_is_cleared_and_the_feature_made_again()
    {
        using var scene = new FeatureScene();
        var own = scene.Unlit("own heat");
        var feature = scene.Add(new OverDraw { settings = { overrideMaterial = own, overrideMaterialPassIndex = 0 } });
        Assert.Same(own, feature.overDrawPass!.overrideMaterial);
        feature.settings.overrideMaterial = null;
        // The new pass finds no material in the settings and falls back to one made from the
        // feature's own shader.
        scene.Pipeline.Recreate(feature);
        Assert.Equal(OverDraw.ShaderName, feature.overDrawPass!.overrideMaterial.Shader.Name);
    }

    /// <summary>
    /// One value below the limit, one on it and one above it, so that only the first may change.
    /// </summary>
    [Theory]
    [InlineData(100, 150)]
    [InlineData(150, 150)]
    [InlineData(300, 300)]
    public void The_event_is_raised_to_at_least_150_and_written_back(int given, int expected)
    {
        using var scene = new FeatureScene();
        var feature = new OverDraw { settings = { renderPassEvent = (PassEvent)given } };
        feature.Create();
        Assert.Equal((expected, expected), ((int)feature.settings.renderPassEvent, (int)feature.overDrawPass!.Event));
    }

    /// <summary>
    /// The value 7 is none of the three types named above and gets the same range and sorting as
    /// All.
    /// </summary>
    [Theory]
    [InlineData(RenderQueueType.Opaque, 0, RenderQueues.OpaqueLast, false)]
    [InlineData(RenderQueueType.Transparent, RenderQueues.OpaqueLast + 1, int.MaxValue, true)]
    [InlineData(RenderQueueType.All, 0, int.MaxValue, false)]
    [InlineData((RenderQueueType)7, 0, int.MaxValue, false)]
    public void The_queue_type_chooses_range_and_sorting(RenderQueueType type, int min, int max, bool backToFront)
    {
        using var scene = new FeatureScene();
        var feature = new OverDraw { settings = { filterSettings = { RenderQueueType = type } } };
        feature.Create();
        var f = feature.overDrawPass!.Filter;
        Assert.Equal((min, max, backToFront), (f.QueueMin, f.QueueMax, f.BackToFront));
    }
}
