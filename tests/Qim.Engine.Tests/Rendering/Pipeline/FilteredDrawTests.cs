/*
 * Checks which renderers a filtered draw takes and which state it draws them with. The tests build
 * a RenderScene and pass a DrawFilter to DrawsOf, which culls for the first camera, draws, and
 * returns the recorded material names and state blocks. They vary the filter's tags, masks and
 * state block, then compare the recorded draws with the cubes placed in the scene. The last test
 * needs no scene: it parses a shader and asks its pass whether depth is written for a given
 * material.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering.Pipeline;

public sealed class FilteredDrawTests
{
    private static List<(string Name, RenderStateBlock State)> DrawsOf(RenderScene scene, DrawFilter filter)
    {
        var culled = scene.System.CameraRenderer.Cull(scene.System.Cameras[0], scene.System.Renderers);
        // Clearing after the cull and before the draw leaves just this call's commands in the
        // recording, so a test can call the helper twice and judge the second call alone.
        scene.Device.ClearRecording();
        scene.System.CameraRenderer.DrawRenderers(scene.Device, scene.System.Cameras[0].View, culled, filter);
        return scene.Device.OfKind(RecordedCommandKind.DrawMesh).Select(c => (c.Material!.Name, c.State)).ToList();
    }

    [Theory]
    // The tag names other forward content uses take forward passes; a tag nothing carries takes nothing.
    [InlineData(new[] { "UniversalForward" }, 2)]
    [InlineData(new[] { "SRPDefaultUnlit", "LightweightForward" }, 2)]
    [InlineData(new[] { "Forward" }, 2)]
    [InlineData(new[] { "EdgePass" }, 0)]
    public void A_replacing_material_draws_the_renderers_whose_own_passes_carry_a_wanted_tag(string[] tags, int draws)
    {
        // Two visible cubes give the expected counts: 2 when the cubes' own passes match a wanted
        // tag, 0 for "EdgePass".
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("a", Vec3.Zero);
        scene.Cube("b", new Vec3(1f, 0f, 0f));
        var over = new Material(ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.UnlitColor)) { Name = "over" };
        var drawn = DrawsOf(scene, DrawFilter.All with { Tags = tags, OverrideMaterial = over });
        Assert.Equal(draws, drawn.Count);
        // The tags are matched against the cube's own material, yet the draw is recorded with the
        // override.
        Assert.All(drawn, d => Assert.Equal("over", d.Name));
    }

    [Fact]
    public void Layer_and_rendering_layer_masks_both_have_to_take_a_renderer()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("layer3", Vec3.Zero, layer: 3);
        // Its layer passes the filter, but 0b100 & 0b1 is 0, so the rendering layer mask turns it
        // away. The cube on layer 0 fails the other way round.
        scene.Cube("layer3 bit2", Vec3.Zero, layer: 3).RenderingLayerMask = 0b100;
        scene.Cube("layer0", Vec3.Zero);
        var drawn = DrawsOf(scene, DrawFilter.All with { LayerMask = 1 << 3, RenderingLayerMask = 0b1 });
        Assert.Equal(["layer3"], drawn.Select(d => d.Name));
        Assert.Empty(DrawsOf(scene, DrawFilter.All with { LayerMask = 0 }));
    }

    [Fact]
    public void A_state_block_is_in_force_for_the_filtered_draws_only()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("cube", Vec3.Zero);
        var stencil = StencilState.Default.BothFaces(CompareFunction.Equal, StencilOp.Replace, StencilOp.Zero, StencilOp.IncrementWrap);
        var block = RenderStateBlock.None.WithDepth(new DepthState(false, CompareFunction.Always)).WithStencil(stencil, 7);

        var drawn = Assert.Single(DrawsOf(scene, DrawFilter.All with { State = block }));

        Assert.Equal(block, drawn.State);
        Assert.Equal(stencil.Front, stencil.Back);
        Assert.True(stencil.Enabled);
        var overrides = scene.Device.OfKind(RecordedCommandKind.SetStateOverride).Select(c => c.State).ToList();
        // The block is set before the draws and RenderStateBlock.None after them, so later draws
        // don't inherit it.
        Assert.Equal([block, RenderStateBlock.None], overrides);
        // Without a block the device's state is never touched.
        DrawsOf(scene, DrawFilter.All);
        Assert.Empty(scene.Device.OfKind(RecordedCommandKind.SetStateOverride));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Depth_writing_can_follow_a_material_float(float? zWrite, bool writes)
    {
        var shader = ShaderFile.Parse("""
            #pass Handle
            #depth always [_ZWrite] nowrite
            #vertex
            void main() {}
            #fragment
            void main() {}
            """, "Test/Handle");
        var material = new Material(shader);
        // A null case leaves the float unset on the material, and the pass then reports no depth
        // writing, the same as for 0.
        if (zWrite is { } v) material.SetFloat("_ZWrite", v);
        Assert.Equal((CompareFunction.Always, "_ZWrite"), (shader.Passes[0].DepthTest, shader.Passes[0].DepthWriteProperty));
        Assert.Equal(writes, shader.Passes[0].WritesDepth(material));
    }
}
