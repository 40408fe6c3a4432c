/*
 * Tests a feature that draws objects in two layer masks again, first with an "on" material and
 * then with an "off" one. Settings are turned into the pass's filters and render state block when
 * the feature is created, so tests set them before Add or Create and call Recreate to apply later
 * edits. Drawing is checked through the recorded draws of a FeatureScene frame, where the camera's
 * own draws come first and are skipped.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class ColliderModeTests
{
    /// <summary>
    /// Gives each side its own mask and material and leaves the other settings at their defaults,
    /// so a test varies only what it is about.
    /// </summary>
    private static ColliderModeFeature Feature(int onMask, int offMask) => new()
    {
        settings =
        {
            onFilterSettings = { LayerMask = onMask },
            offFilterSettings = { LayerMask = offMask },
            onOverrideMaterial = ColliderModeMaterials.On(),
            offOverrideMaterial = ColliderModeMaterials.Off(),
        },
    };

    [Fact]
    public void With_the_default_settings_the_pass_runs_and_draws_nothing()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("cube", Vec3.Zero);
        var feature = scene.Add(new ColliderModeFeature());
        scene.Frame();
        Assert.Equal(["cam:cube"], RenderScene.Draws(scene.Device.LastFrame));
        // The profile shows that the pass did run, so the single cube draw above means it found
        // nothing to draw, not that it was left out.
        Assert.Equal(["cam", "RenderObjectsPass", "ColliderModeFeature"], scene.Pipeline.Profile.Names);
        Assert.Equal(RenderStateBlock.None, feature.colliderModePass!.RenderStateBlock);
    }

    [Fact]
    public void An_object_in_both_masks_is_drawn_with_the_on_material_then_the_off_material_with_its_own_state()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("both", Vec3.Zero, layer: 3);
        scene.Scene.Cube("off only", new Vec3(1f, 0f, 0f), layer: 4);
        // The on mask is 8 and the off mask is 8 | 16 = 24. Layer 3 is in both and layer 4 only in
        // the second, which makes one "on" draw and two "off" draws.
        scene.Add(Feature(1 << 3, (1 << 3) | (1 << 4)));
        scene.Frame();
        // Skips the camera's own draw of each of the two cubes.
        var draws = scene.Draws().Skip(2).Select(c => (c.Material!.Name, c.State)).ToList();
        Assert.Equal([("collider on", RenderStateBlock.None), ("collider off", RenderStateBlock.None), ("collider off", RenderStateBlock.None)], draws);
    }

    [Fact]
    public void Depth_and_stencil_overrides_apply_to_both_draws_and_the_stencil_to_both_faces()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("both", Vec3.Zero, layer: 3);
        var feature = Feature(1 << 3, 1 << 3);
        feature.settings.overrideDepthState = true;
        feature.settings.enableWrite = false;
        feature.settings.depthCompareFunction = CompareFunction.Greater;
        // Compare function and the three operations all differ, so swapping any two of them on the
        // way to the state block would fail the comparison below.
        feature.settings.stencilSettings = new StencilSettings
        {
            overrideStencilState = true, stencilReference = 1, stencilCompareFunction = CompareFunction.NotEqual,
            passOperation = StencilOp.Replace, failOperation = StencilOp.Zero, zFailOperation = StencilOp.Invert,
        };
        scene.Add(feature);
        scene.Frame();

        var block = feature.colliderModePass!.RenderStateBlock;
        Assert.Equal(RenderStateMask.Depth | RenderStateMask.Stencil, block.Mask);
        Assert.Equal(new DepthState(false, CompareFunction.Greater), block.Depth);
        Assert.Equal(1, block.StencilReference);
        var face = new StencilFace(CompareFunction.NotEqual, StencilOp.Replace, StencilOp.Zero, StencilOp.Invert);
        // The read and write masks are not set in the settings; both are expected to be full, 255.
        Assert.Equal((true, face, face, (byte)255, (byte)255), (block.Stencil.Enabled, block.Stencil.Front, block.Stencil.Back, block.Stencil.ReadMask, block.Stencil.WriteMask));
        // After the camera's one draw, the "on" and the "off" draw must both carry the same block.
        Assert.All(scene.Draws().Skip(1), c => Assert.Equal(block, c.State));

        // Switched off in the asset: gone after the next build.
        feature.settings.overrideDepthState = false;
        // Only the two switches are cleared. Values such as Greater and reference 1 stay in the
        // settings, yet the rebuilt block is None, so the switches decide and not the values.
        feature.settings.stencilSettings.overrideStencilState = false;
        scene.Pipeline.Recreate(feature);
        Assert.Equal(RenderStateBlock.None, feature.colliderModePass!.RenderStateBlock);
    }

    [Fact]
    public void The_event_is_raised_to_150_and_the_on_filter_chooses_sorting_and_tags()
    {
        // The two filters disagree on purpose, in queue type and in pass names, to show which side
        // wins for each shared property.
        var feature = new ColliderModeFeature
        {
            settings =
            {
                Event = (PassEvent)100,
                onFilterSettings = { RenderQueueType = ColliderModeFeature.RenderQueueType.Transparent, PassNames = ["Collider"] },
                offFilterSettings = { RenderQueueType = ColliderModeFeature.RenderQueueType.Opaque, PassNames = ["Ignored"] },
            },
        };
        feature.Create();
        var pass = feature.colliderModePass!;
        Assert.Equal((PassEvent.BeforePrePasses, PassEvent.BeforePrePasses), (feature.settings.Event, pass.Event));
        Assert.Equal(["Collider"], pass.ShaderTags);
        // The off filter is opaque but still sorts back to front, because sorting follows the on
        // filter. Its queue range stays its own, 0 to OpaqueLast, as the next check shows.
        Assert.True(pass.OnFilter.BackToFront && pass.OffFilter.BackToFront);
        Assert.Equal((RenderQueues.OpaqueLast + 1, 0, RenderQueues.OpaqueLast), (pass.OnFilter.QueueMin, pass.OffFilter.QueueMin, pass.OffFilter.QueueMax));
        // The pass holds the same settings object, so a later change to its members is seen
        // without building the pass again.
        Assert.Same(feature.settings.cameraSettings, pass.m_CameraSettings);
    }
}
